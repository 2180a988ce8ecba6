using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Input;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;

namespace Game;

/// <summary>
/// The crowd counter: the number of characters in the crowd on a badge floating over its leading row. It pops with a
/// green "+N" when characters join and shakes with a red "−N" when they are knocked out; the changes of one short
/// moment (<see cref="GatherSeconds"/>) add up into one figure.
/// </summary>
public sealed class CrowdBadge : Component
{
    /// <summary>Changes closer together than this add up into one "+N" or "−N".</summary>
    public const float GatherSeconds = 0.4f;

    /// <summary>How high over the crowd's origin (its leading row, at the feet) the badge floats.</summary>
    public const float Height = 2.6f;

    private RectTransform? _holder;
    private RectTransform? _body;
    private Text? _count;
    private Text? _delta;
    private CanvasGroup? _deltaGroup;
    private PlayerController? _crowd;
    private int _shown = -1;
    private int _gathered;
    private double _gatherUntil;

    /// <summary>The crowd followed; none hides the badge.</summary>
    public PlayerController? Crowd
    {
        get => _crowd is { IsDestroyed: false } ? _crowd : null;
        set
        {
            if (ReferenceEquals(value, _crowd))
            {
                return;
            }

            Unwatch();
            _crowd = value;
            _gathered = 0;
            _shown = -1;
            if (value?.FormationController is { } f)
            {
                f.AddedToFormation += OnAdded;
                f.RemovedFromFormation += OnRemoved;
            }
        }
    }

    /// <summary>The figure on the badge now.</summary>
    public string CountText => _count?.Content ?? string.Empty;

    /// <summary>The change shown now ("+3", "−2"), or empty when none is shown.</summary>
    public string DeltaText => _delta is { SceneObject.IsActiveInTree: true } d ? d.Content : string.Empty;

    /// <summary>Whether the badge is on screen.</summary>
    public bool IsShown => _body is { SceneObject.IsActiveSelf: true };

    /// <summary>Builds the badge on <paramref name="parent"/> (the HUD's canvas).</summary>
    internal static CrowdBadge Create(Transform parent)
    {
        // The component stays on an object that is always active; only its body is shown and hidden.
        var holder = RectTransform.Create("Crowd Badge", parent);
        holder.AnchorMin = holder.AnchorMax = Vector2.Zero;
        holder.SizeOffset = Vector2.Zero;
        var badge = holder.SceneObject.AddComponent<CrowdBadge>();
        var body = RectTransform.Create("Body", holder.Transform);
        body.SizeOffset = Vector2.Zero;
        var pill = GameStyle.Box(body.Transform, "Pill", GameStyle.BlueDark, new Vector2(150f, 84f));
        pill.BorderWidth = 5f;
        pill.BorderColor = Color.White;
        GameStyle.Box(pill.Transform, "Tail", GameStyle.BlueDark, new Vector2(26f, 26f), new Vector2(0f, -44f), radius: 4f).Transform.LocalEulerAngles = new Vector3(0f, 0f, 45f);
        badge._count = GameStyle.Label(pill.Transform, "Count", "0", 54f, new Vector2(140f, 80f), outline: 3f);
        badge._count.OutlineColor = GameStyle.Ink;
        badge._delta = GameStyle.Label(body.Transform, "Delta", string.Empty, 60f, new Vector2(220f, 80f), new Vector2(0f, 90f), outline: 4f);
        badge._deltaGroup = badge._delta.SceneObject.AddComponent<CanvasGroup>();
        badge._delta.SceneObject.SetActive(false);
        badge._body = body;
        badge._holder = holder;
        body.SceneObject.SetActive(false);
        return badge;
    }

    // After the camera director has placed the camera for this frame.
    protected override void OnAfterAnimation() => Follow();

    protected override void OnDestroyed() => Unwatch();

    private void Unwatch()
    {
        if (_crowd?.FormationController is { } f)
        {
            f.AddedToFormation -= OnAdded;
            f.RemovedFromFormation -= OnRemoved;
        }
    }

    private void OnAdded(CharacterBehaviour character, Vector3 seat)
    {
        if (Crowd is { LevelStarted: true })
        {
            Change(+1);
        }
    }

    private void OnRemoved(CharacterBehaviour character)
    {
        if (Crowd is not { LevelStarted: true })
        {
            return;
        }

        if (character.AnimationBehaviour.IsRagdoll)
        {
            KnockFeedback.Flash(character);
        }

        Change(-1);
        if (_gathered == -KnockFeedback.ShakeKnocks)
        {
            World.FindFirst<CameraShake>()?.Shake();
        }
    }

    private void Change(int by)
    {
        var now = World.Time.RealNow;

        // A join and a loss in one moment are two stories: a new sign starts a new figure.
        if (now > _gatherUntil || Math.Sign(by) != Math.Sign(_gathered))
        {
            _gathered = 0;
        }

        _gathered += by;
        _gatherUntil = now + GatherSeconds;
        if (_delta is not { } delta || _deltaGroup is not { } group || _body is not { } body)
        {
            return;
        }

        var gain = _gathered > 0;
        delta.Content = (gain ? "+" : "\u2212") + Math.Abs(_gathered).ToString(CultureInfo.InvariantCulture);
        delta.Color = gain ? GameStyle.Green : GameStyle.Red;
        delta.OutlineColor = gain ? GameStyle.GreenDark : GameStyle.RedDark;
        delta.SceneObject.SetActive(true);
        Tweens.StopTweensOf(group);
        Tweens.StopTweensOf(delta.Transform, complete: true);
        group.Alpha = 1f;
        delta.RectTransform.AnchoredPosition = new Vector2(0f, 90f);
        delta.RectTransform.AnchoredMoveYTo(150f, 0.9f).WithEase(Easing.OutCubic).UseRealTime();
        group.AlphaTo(0f, 0.3f).WithDelay(0.6f).UseRealTime().WhenCompleted(() => delta.SceneObject.SetActive(false));

        var pill = body.Transform.Find("Pill")!;
        Tweens.StopTweensOf(pill, complete: true);
        if (gain)
        {
            pill.LocalScale = new Vector3(1.3f, 1.3f, 1f);
            pill.ScaleTo(1f, 0.3f).WithEase(Easing.OutBack).UseRealTime();
        }
        else
        {
            pill.LocalEulerAngles = new Vector3(0f, 0f, 14f);
            pill.LocalRotateTo(Vector3.Zero, 0.4f, RotationPath.Shortest).WithEase(Easing.OutElastic).UseRealTime();
        }
    }

    private void Follow()
    {
        if (_holder is not { } holder || _body is not { } body || _count is not { } count)
        {
            return;
        }

        Crowd = InGameController.Instance?.CurrentLevel is { IsDestroyed: false } level ? level.Player : null;
        var crowd = Crowd;
        var camera = Camera.Main;
        var canvas = holder.SceneObject.GetComponentInParent<Canvas>();
        // A lost crowd's last "−N" is still seen out; a finished crowd celebrates without it.
        var outcome = InGameController.Instance?.PendingOutcome;
        var running = crowd is { LevelStarted: true } && Kestrix.Navigation.Nav.Panel?.ActivePanelView is InGamePanel
            && (outcome is null || (outcome == false && DeltaText.Length > 0));
        var at = running && camera is not null ? camera.ProjectToScreen(crowd!.Transform.Position + new Vector3(0f, Height, 0f)) : default;
        var show = running && at.Z > 0f && canvas is not null;
        if (body.SceneObject.IsActiveSelf != show)
        {
            body.SceneObject.SetActive(show);
        }

        if (!show)
        {
            return;
        }

        var n = crowd!.FormationController.AgentCount;
        if (n != _shown)
        {
            _shown = n;
            count.Content = n.ToString(CultureInfo.InvariantCulture);
        }

        var ppu = canvas!.Root.PixelsPerUnit;
        holder.AnchoredPosition = new Vector2(at.X / ppu, (Screen.Height - at.Y) / ppu);
    }
}
