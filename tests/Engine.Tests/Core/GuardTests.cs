/*
 * Checks that an exception thrown by game code is either logged while the frames go on, or passed
 * to the caller when RethrowExceptions is set. Throwers maps the name of each place to an action
 * that plants a throwing callback there, and Cases pairs each name with both settings, so a new
 * entry in the table is tested both ways without further code.
 */
using System.Collections;
using System.Numerics;
using Engine.Tweening;
using Engine.UI;

namespace Engine.Tests.Core;

public class GuardTests
{
    // Every place that runs game code follows one rule: report the exception and play on, or let it through in tests.
    private static readonly Dictionary<string, Action<World>> Throwers = new()
    {
        ["every-frame callback"] = _ => new SceneObject("thrower").AddComponent<Probe>().OnUpdateDo = _ => Boom(),
        ["first-frame callback"] = _ => new SceneObject("thrower").AddComponent<Probe>().OnStartDo = _ => Boom(),
        ["routine step"] = w => w.Routines.Start(ThrowsLater()),
        ["wait condition"] = w => w.Routines.Start(WaitsOn(() => Boom() > 0)),
        ["button click"] = _ =>
        {
            var button = Ui.CreateButton(Ui.CreateCanvas("canvas").Transform, "button", "B", new Vector2(100f, 100f));
            button.Clicked += () => Boom();
            // The click is made from an update, so the handler throws while a frame is running.
            new SceneObject("clicker").AddComponent<Probe>().OnUpdateDo = _ => button.Click();
        },
        ["tween callback"] = _ => new SceneObject("moved").Transform.MoveTo(Vector3.One, 0.01f).WhenCompleted(() => Boom()),
    };

    public static TheoryData<string, bool> Cases()
    {
        var data = new TheoryData<string, bool>();
        foreach (var name in Throwers.Keys)
        {
            data.Add(name, false);
            data.Add(name, true);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void GameCodeThatThrowsIsReportedOrRethrown(string where, bool rethrow)
    {
        using var h = new Helper();
        h.World.RethrowExceptions = rethrow;
        Throwers[where](h.World);
        if (rethrow)
        {
            // The exception must leave Frames itself, and it must not be logged as well.
            Assert.Throws<InvalidOperationException>(() => h.Frames(3));
            Assert.Empty(h.Errors);
            return;
        }

        h.Frames(3);
        Assert.Contains(h.Errors, e => e.StartsWith("Unhandled exception in ", StringComparison.Ordinal) && e.Contains("guarded boom", StringComparison.Ordinal));
        // All three frames were counted, so the exception did not cut the run short.
        Assert.Equal(3, h.World.Time.FrameCount);
    }

    /// <summary>
    /// Returns int only so that it can stand in an expression such as the wait condition; it never
    /// returns.
    /// </summary>
    private static int Boom() => throw new InvalidOperationException("guarded boom");

    private static IEnumerator ThrowsLater()
    {
        // The yield puts the throw into a later step, so that it comes during Frames.
        yield return null;
        Boom();
    }

    private static IEnumerator WaitsOn(Func<bool> condition)
    {
        yield return Wait.Until(condition);
    }
}
