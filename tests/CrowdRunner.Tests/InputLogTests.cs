/*
 * Checks that InputLog records button clicks, including one on a button whose panel was inactive
 * when logging began. The fixture's world holds the canvas and runs the frames, and the file is
 * read only after that world is disposed.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace CrowdRunner.Tests;

[Collection(GameStatics.Name)]
public class InputLogTests
{
    [Fact]
    public void AClickOnAButtonOfAPanelHiddenAtTheStartIsLogged()
    {
        using var folder = new TempFolder();
        var path = Path.Combine(folder.Path, "input.log");
        using (var fixture = new WorldFixture())
        {
            var canvas = Ui.CreateCanvas("Canvas");
            var shown = Ui.CreateButton(canvas.Transform, "Shown Button", "OK", new Vector2(200f, 80f));
            var panel = RectTransform.Create("Hidden Panel", canvas.Transform);
            var hidden = Ui.CreateButton(panel.Transform, "Retry Button", "RETRY", new Vector2(200f, 80f));
            panel.SceneObject.SetActive(false);
            // The object starts inactive so that Path is set before the component is first active.
            var log = new SceneObject("Input Log", active: false);
            log.AddComponent<InputLog>().Path = path;
            log.SetActive(true);
            fixture.Frames(2);

            panel.SceneObject.SetActive(true);
            shown.Click();
            hidden.Click();
            fixture.Frames(1);
        }

        // Cuts each line after its first space, so "12 click Retry Button" would compare as "click
        // Retry Button".
        var lines = File.ReadAllLines(path).Select(l => l[(l.IndexOf(' ', StringComparison.Ordinal) + 1)..]);
        Assert.Equal(["click Shown Button", "click Retry Button"], lines);
    }
}
