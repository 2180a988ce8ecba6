using Engine;
using Engine.Input;
using Engine.Rendering;
using Game;

namespace CrowdRunner.Demos;

/// <summary>The showcase's keys: V blends the side camera in and out, C fires the confetti, Escape quits. Also fires the confetti once shortly after the start.</summary>
public sealed class ShowcaseControls : Component
{
    private bool _greeted;

    public VirtualCamera? SideCamera { get; set; }

    /// <summary>Seconds of game time before the welcome confetti; negative for none.</summary>
    public float GreetingDelay { get; set; } = 1f;

    protected override void OnEnabled() => KeyInput.Pressed += OnKey;

    protected override void OnDisabled() => KeyInput.Pressed -= OnKey;

    protected override void OnUpdate()
    {
        if (!_greeted && GreetingDelay >= 0f && World.Time.Now >= GreetingDelay)
        {
            _greeted = true;
            ConfettiBehaviour.Launch();
        }
    }

    private void OnKey(Key key)
    {
        switch (key)
        {
            case Key.V when SideCamera is not null:
                SideCamera.SceneObject.SetActive(!SideCamera.SceneObject.IsActiveSelf);
                break;
            case Key.C:
                ConfettiBehaviour.Launch();
                break;
            case Key.Escape:
                World.Quit();
                break;
        }
    }
}
