/*
 * Shows a pulsing sign at the bottom of the screen while a driving car is still behind the crowd.
 * The car arrives through the static driving event, subscribed to only while the component is
 * enabled. After animation, each frame decides afresh from the car, the crowd and the active panel
 * whether the sign is due, switches it on a change, then moves the holder under the car.
 */
using System.Numerics;
using Engine;
using Engine.Input;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;

namespace Game;

/// <summary>
/// Warns that a car is coming at the crowd from behind, before it arrives: a flashing sign at the bottom edge of
/// the screen, in line with the car, until the car has reached the crowd.
/// </summary>
public sealed class CarWarning : Component
{
    private RectTransform? _sign;
    private CarObstacle? _car;

    /// <summary>Whether the warning is on screen.</summary>
    public bool IsShown => _sign is { SceneObject.IsActiveSelf: true };

    internal static CarWarning Create(Transform parent)
    {
        // The component sits on this holder and only the child sign is switched off, so the
        // per-frame check keeps running while the warning is hidden.
        var holder = RectTransform.Create("Car Warning", parent);
        holder.AnchorMin = holder.AnchorMax = Vector2.Zero;
        holder.SizeOffset = Vector2.Zero;
        var warning = holder.SceneObject.AddComponent<CarWarning>();
        var sign = RectTransform.Create("Sign", holder.Transform);
        sign.SizeOffset = Vector2.Zero;
        var diamond = GameStyle.Box(sign.Transform, "Diamond", GameStyle.Gold, new Vector2(120f, 120f), radius: 16f);
        diamond.BorderWidth = 8f;
        diamond.BorderColor = GameStyle.Ink;
        diamond.Transform.LocalEulerAngles = new Vector3(0f, 0f, 45f);
        GameStyle.Label(sign.Transform, "Mark", "!", 96f, new Vector2(120f, 120f), color: GameStyle.Ink);
        GameStyle.Label(sign.Transform, "Text", "CAR!", 52f, new Vector2(240f, 70f), new Vector2(0f, 120f), color: GameStyle.Red, outline: 4f).OutlineColor = Color.White;
        warning._sign = sign;
        sign.SceneObject.SetActive(false);
        return warning;
    }

    protected override void OnEnabled() => CarObstacle.DrivingStarted += OnDrivingStarted;

    protected override void OnDisabled() => CarObstacle.DrivingStarted -= OnDrivingStarted;

    protected override void OnAfterAnimation()
    {
        if (_sign is not { } sign)
        {
            return;
        }

        var crowd = InGameController.Instance?.CurrentLevel is { IsDestroyed: false } level ? level.Player : null;
        var car = _car is { IsDestroyed: false, IsDriving: true, SceneObject.IsActiveInTree: true } c ? c : null;
        // The dot product is the crowd's lead along the car's heading, ignoring sideways distance:
        // 10 units ahead gives 10 and warns, 2 ahead or already passed does not.
        var coming = car is not null && crowd is not null && Vector3.Dot(crowd.Transform.Position - car.Transform.Position, car.Transform.Forward) > 2.5f
            && Kestrix.Navigation.Nav.Panel?.ActivePanelView is InGamePanel;
        // Acting only on a change keeps the endless pulse from being restarted every frame.
        if (sign.SceneObject.IsActiveSelf != coming)
        {
            sign.SceneObject.SetActive(coming);
            Tweens.StopTweensOf(sign.Transform);
            if (coming)
            {
                // A stopped pulse can leave the scale part-way, so each showing starts again from
                // 1.
                sign.Transform.LocalScale = Vector3.One;
                sign.Transform.ScaleTo(1.18f, 0.22f).WithEase(Easing.InOutSine).WithLoops(-1, LoopMode.Yoyo).UseRealTime();
            }
        }

        if (!coming || Camera.Main is not { } camera || GetComponentInParent<Canvas>() is not { } canvas)
        {
            return;
        }

        // In line with the car, kept inside the screen's edges.
        var at = camera.ProjectToScreen(car!.Transform.Position);
        // Screen pixels become canvas units: at 2 pixels per unit, a 1920-pixel screen is 960 wide
        // and x stays within 110 to 850.
        var ppu = canvas.Root.PixelsPerUnit;
        var width = Screen.Width / ppu;
        var x = Math.Clamp(at.X / ppu, 110f, width - 110f);
        GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(x, 170f);
    }

    /// <summary>
    /// The latest car to start driving replaces the one before.
    /// </summary>
    private void OnDrivingStarted(CarObstacle car) => _car = car;
}
