/*
 * Checks the on-screen cursor that takes the place of the system cursor. FakeCursor follows
 * Cursor.Position, shows one image of its list at a time, and hides the system cursor while it is
 * shown. K and L step through the images and Space switches between the two cursors. Keys are
 * raised first and take effect when a frame runs, which is why the tests step a frame before
 * looking.
 */
using System.Numerics;
using Engine;
using Engine.Input;
using Engine.UI;

namespace Game.Tests.Input;

public class FakeCursorTests
{
    private static SceneObject[] Images(Canvas canvas, int count) =>
        Enumerable.Range(0, count)
            .Select(i => Ui.CreateImage(canvas.Transform, "Cursor" + i, Color.White, new Vector2(32, 32)).SceneObject)
            .ToArray();

    [Fact]
    public void FollowsTheMouseAndSwitchesImagesAndTheSystemCursorByKey()
    {
        using var f = new GameFixture();
        var canvas = Ui.CreateCanvas("Cursor", sortingOrder: 1000);
        var cursors = Images(canvas, 3);
        // The object starts inactive so that the images are assigned before the component is first
        // enabled; activating it then shows the first image and hides the system cursor at once.
        var holder = new SceneObject("FakeCursor", canvas.Transform, active: false);
        var fake = holder.AddComponent<FakeCursor>();
        fake.Cursors = cursors;
        holder.SetActive(true);
        Assert.False(Cursor.Visible);
        Assert.Equal([true, false, false], cursors.Select(c => c.IsActiveSelf));

        Cursor.Position = new Vector2(100, 60);
        f.Frames();
        // Mouse positions count down from the top and the canvas counts up from the bottom: on a
        // screen 960 high, 60 becomes 960 - 60 = 900.
        Assert.Equal(new Vector3(100, 900, 0), fake.Transform.Position);

        // K steps back and wraps from image 0 to image 2, the last of three; L steps forward and
        // wraps from 2 to 0.
        KeyInput.Raise(Key.K);
        f.Frames();
        Assert.Equal(2, fake.currentCursor);
        Assert.Equal([false, false, true], cursors.Select(c => c.IsActiveSelf));
        KeyInput.Raise(Key.L);
        f.Frames();
        Assert.Equal(0, fake.currentCursor);

        // Space hides the images and gives back the system cursor, but keeps the index, so the
        // second press shows image 0 again.
        KeyInput.Raise(Key.Space);
        f.Frames();
        Assert.True(Cursor.Visible);
        Assert.False(fake.IsShown);
        Assert.False(cursors[0].IsActiveSelf);
        KeyInput.Raise(Key.Space);
        f.Frames();
        Assert.False(Cursor.Visible);
        Assert.True(cursors[0].IsActiveSelf);

        // Deactivating must give back the system cursor, or the player would be left with none;
        // keys raised from then on are ignored.
        holder.SetActive(false);
        Assert.True(Cursor.Visible);
        KeyInput.Raise(Key.L);
        Assert.Equal(0, fake.currentCursor);
    }

    [Fact]
    public void AKeyPressedBeforeDisablingDoesNotActAfterEnablingAgain()
    {
        using var f = new GameFixture();
        var canvas = Ui.CreateCanvas("Cursor", sortingOrder: 1000);
        var cursors = Images(canvas, 3);
        var fake = new SceneObject("FakeCursor", canvas.Transform).AddComponent<FakeCursor>();
        fake.Cursors = cursors;
        f.Frames();

        // No frame runs between the key press and the disabling, so the key is still waiting to be
        // handled. It must be dropped: if it were carried over, the index would be 1 after
        // enabling.
        KeyInput.Raise(Key.L);
        fake.Enabled = false;
        f.Frames(3);
        fake.Enabled = true;
        f.Frames();
        Assert.Equal(0, fake.currentCursor);
        Assert.Equal([true, false, false], cursors.Select(c => c.IsActiveSelf));
    }
}
