using System.Collections;
using System.Numerics;
using Engine;
using Engine.Input;
using Engine.Rendering;
using Engine.UI;
using Kestrix.Foundation;

namespace Game;

/// <summary>
/// Turns the pointer events of a full-screen invisible catcher image into the game's class-wide input events: the
/// press state, press and release, the start of a drag once the finger has moved past a small threshold (reported on
/// the frame after, through a keyed routine), and per-step drag events in one of three <see cref="Game.InputType"/>
/// modes. While switched off (<see cref="Toggle"/>) only the press state follows the finger. Positions are screen
/// pixels as the event system reports them (origin bottom-left, y up).
/// </summary>
public sealed class InputController : SingletonBehaviour<InputController>, IPointerPressHandler, IPointerReleaseHandler, IDragStartHandler, IDragMoveHandler, IDragEndHandler
{
    private readonly KesLog _log = new("InputController", DebugLevels.Info);
    private Image? _raycastCatcher;
    private Camera? _mainCamera;
    private bool _active = true;
    private Vector2 _dragStart;
    private Vector2 _halfScreen;
    private bool _joystickEnabled;
    private bool _idle;
    private PointerEvent? _cachedEvent;
    private PointerEvent? _lastBeginEvent;

    /// <summary>Raised with true on pointer down, with false on pointer up and on <see cref="Reset"/>.</summary>
    public static event Action<bool>? Pressed;

    /// <summary>Pointer down, with the press position, while active.</summary>
    public static event Action<Vector2>? PointerDown;

    /// <summary>A drag has passed the start threshold: the press position (x, y, 0), while active.</summary>
    public static event Action<Vector3>? DragBegin;

    /// <summary>One drag step (position, delta), while active, in the modes other than <see cref="InputType.ScaledScreenSpace"/>.</summary>
    public static event Action<Vector2, Vector2>? Dragging;

    /// <summary>One drag step in <see cref="InputType.ScaledScreenSpace"/>: the position as fractions of the screen (x, y, 0).</summary>
    public static event Action<Vector3>? ScaledDragging;

    /// <summary>One drag step (ground direction as the main camera sees it, input direction), while active, in the modes other than <see cref="InputType.ScaledScreenSpace"/>.</summary>
    public static event Action<Vector3, Vector3>? DragInProgress;

    /// <summary>The end of a drag, while active.</summary>
    public static event Action<PointerEvent>? DragEnd;

    /// <summary>Pointer up, while active.</summary>
    public static event Action? PointerUp;

    /// <summary>True between a pointer down and the next pointer up (or <see cref="Reset"/>).</summary>
    public static bool IsPressed { get; private set; }

    /// <summary>The input mode, set in the scene; <see cref="InputType.LocalJoystick"/> by default.</summary>
    public InputType InputType { get; set; }

    /// <summary>The full-screen image that receives the pointer events; shown or hidden by <see cref="Toggle"/>.</summary>
    public Image? RaycastCatcher
    {
        get => _raycastCatcher;
        set => _raycastCatcher = value;
    }

    /// <summary>The start threshold in inches, multiplied by the screen's dots per inch.</summary>
    public float InitialInputTreshold => 0.005f;

    /// <summary>Key of the routine that waits for the threshold.</summary>
    public string WaitJoystickRoutineKey { get; } = "WaitForJoystick";

    /// <summary>True after a drag has ended, false while one is under way.</summary>
    public bool Idle => _idle;

    /// <summary>The scene's main camera, looked up on first use.</summary>
    public Camera? MainCamera => _mainCamera is { IsDestroyed: false } ? _mainCamera : _mainCamera = Camera.Main;

    public void OnPointerDown(PointerEvent eventData)
    {
        if (_active)
        {
            PointerDown?.Invoke(eventData.PressPosition);
        }

        IsPressed = true;
        Pressed?.Invoke(true);
    }

    public void OnPointerUp(PointerEvent eventData)
    {
        if (_active)
        {
            PointerUp?.Invoke();
        }

        StopWaiting();
        IsPressed = false;
        Pressed?.Invoke(false);
        _cachedEvent = null;
    }

    public void OnBeginDrag(PointerEvent eventData)
    {
        _dragStart = eventData.Position;
        WaitForJoystickEnabled().StartCoroutine(WaitJoystickRoutineKey, overrideIfExists: true, onFinished: isStopped =>
        {
            if (isStopped)
            {
                return;
            }

            _idle = false;
            if (_active)
            {
                DragBegin?.Invoke(new Vector3(eventData.PressPosition.X, eventData.PressPosition.Y, 0f));
                _lastBeginEvent = eventData;
            }
            else
            {
                _cachedEvent = eventData;
            }
        });
    }

    public void OnDrag(PointerEvent eventData)
    {
        if (!_joystickEnabled && Vector2.Distance(eventData.Position, eventData.PressPosition) > InitialInputTreshold * Screen.Dpi)
        {
            _joystickEnabled = true;
        }

        if (InputType == InputType.ScaledScreenSpace)
        {
            var scaled = CalculateInputDirection(eventData);
            ScaledDragging?.Invoke(new Vector3(scaled.X, scaled.Y, 0f));
            return;
        }

        if (InputType != InputType.LocalJoystick || _joystickEnabled)
        {
            var v = CalculateInputDirection(eventData);
            var w = Vector3.Transform(new Vector3(v.X, 0f, v.Y), MathUtil.Euler(0f, CameraYaw(), 0f));
            if (_active)
            {
                if (_cachedEvent is not null)
                {
                    DragBegin?.Invoke(new Vector3(eventData.PressPosition.X, eventData.PressPosition.Y, 0f));
                    _cachedEvent = null;
                }

                Dragging?.Invoke(eventData.Position, eventData.Delta);
                DragInProgress?.Invoke(w, new Vector3(v.X, v.Y, 0f));
            }
        }
    }

    public void OnEndDrag(PointerEvent eventData)
    {
        _joystickEnabled = false;
        _idle = true;
        if (_active)
        {
            DragEnd?.Invoke(eventData);
        }
        else
        {
            _cachedEvent = null;
        }
    }

    /// <summary>Switches input on or off; the catcher is shown or hidden with it. Switching on while pressed re-runs the last begin event as a drag step and makes the next step raise <see cref="DragBegin"/> first.</summary>
    public void Toggle(bool on)
    {
        _joystickEnabled = false;
        _active = on;
        _raycastCatcher?.SceneObject.SetActive(on);
        if (on && IsPressed)
        {
            if (_lastBeginEvent is not null)
            {
                OnDrag(_lastBeginEvent);
            }

            _cachedEvent = new PointerEvent();
        }

        StopWaiting();
    }

    /// <summary>Releases the press and switches input off.</summary>
    public void Reset()
    {
        IsPressed = false;
        Pressed?.Invoke(false);
        Toggle(false);
    }

    public Vector2 CalculateInputDirection(PointerEvent eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        return InputType switch
        {
            InputType.LocalJoystick => eventData.Position - eventData.PressPosition,
            InputType.ScreenSpace => eventData.Position - _halfScreen,
            InputType.ScaledScreenSpace => new Vector2(eventData.Position.X / Screen.Width, eventData.Position.Y / Screen.Height),
            _ => eventData.Position,
        };
    }

    /// <summary>Ends on the first frame on which the current drag has passed the start threshold.</summary>
    public IEnumerator WaitForJoystickEnabled()
    {
        while (!_joystickEnabled)
        {
            yield return null;
        }
    }

    protected override void OnAwake()
    {
    }

    protected override void OnStart()
    {
        _halfScreen = new Vector2(Screen.Width * 0.5f, Screen.Height * 0.5f);
        _joystickEnabled = false;
        _idle = false;
    }

    // Without a main camera, screen directions map onto the ground unturned.
    private float CameraYaw() => MainCamera is { } camera ? camera.Transform.EulerAngles.Y : 0f;

    private void StopWaiting()
    {
        if (CoroutineController.IsCoroutineRunning(WaitJoystickRoutineKey))
        {
            CoroutineController.StopCoroutine(WaitJoystickRoutineKey);
        }
    }
}
