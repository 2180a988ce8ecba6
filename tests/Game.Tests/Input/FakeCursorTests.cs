using System.Numerics;
using Engine;
using Engine.Input;
using Engine.UI;

namespace Game.Tests.Input;

public class FakeCursorTests
{
    [Fact]
    public void FollowsTheMouseAndSwitchesImagesAndTheSystemCursorByKey()
    {
        using var f = new GameFixture();
        var canvas = Ui.CreateCanvas("Cursor", sortingOrder: 1000);
        var cursors = Enumerable.Range(0, 3)
            .Select(i => Ui.CreateImage(canvas.Transform, "Cursor" + i, Color.White, new Vector2(32, 32)).SceneObject)
            .ToArray();
        var holder = new SceneObject("FakeCursor", canvas.Transform, active: false);
        var fake = holder.AddComponent<FakeCursor>();
        fake.Cursors = cursors;
        holder.SetActive(true);
        Assert.False(Cursor.Visible);
        Assert.Equal([true, false, false], cursors.Select(c => c.ActiveSelf));

        Cursor.Position = new Vector2(100, 60);
        f.Frames();
        Assert.Equal(new Vector3(100, 900, 0), fake.Transform.Position);

        KeyInput.Raise(Key.K);
        f.Frames();
        Assert.Equal(2, fake.currentCursor);
        Assert.Equal([false, false, true], cursors.Select(c => c.ActiveSelf));
        KeyInput.Raise(Key.L);
        f.Frames();
        Assert.Equal(0, fake.currentCursor);

        KeyInput.Raise(Key.Space);
        f.Frames();
        Assert.True(Cursor.Visible);
        Assert.False(fake.IsShown);
        Assert.False(cursors[0].ActiveSelf);
        KeyInput.Raise(Key.Space);
        f.Frames();
        Assert.False(Cursor.Visible);
        Assert.True(cursors[0].ActiveSelf);

        holder.SetActive(false);
        Assert.True(Cursor.Visible);
        KeyInput.Raise(Key.L);
        Assert.Equal(0, fake.currentCursor);
    }
}
