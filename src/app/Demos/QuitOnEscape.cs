/*
 * Listens for key presses between enabling and disabling, pairing each subscription with its
 * removal, and quits the world on Escape.
 */
using Engine;
using Engine.Input;

namespace CrowdRunner.Demos;

/// <summary>Escape (the back button) quits the demo.</summary>
internal sealed class QuitOnEscape : Component
{
    protected override void OnEnabled() => KeyInput.Pressed += OnKey;

    protected override void OnDisabled() => KeyInput.Pressed -= OnKey;

    private void OnKey(Key key)
    {
        if (key == Key.Escape)
        {
            World.Quit();
        }
    }
}
