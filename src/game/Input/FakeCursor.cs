using System.Numerics;
using Engine;
using Engine.Input;
using Engine.UI;

namespace Game;

/// <summary>
/// Replaces the system mouse cursor by one of several cursor images (objects under a UI canvas) that follow the
/// mouse. K and L step to the previous and next image, wrapping around; Space switches between the substitute and
/// the system cursor.
/// </summary>
public sealed class FakeCursor : Component
{
    /// <summary>The index of the cursor image shown.</summary>
    public int currentCursor;

    private SceneObject[] _cursors = [];
    private bool _enabled;
    private bool _pressedK;
    private bool _pressedL;
    private bool _pressedSpace;

    /// <summary>The cursor images, one object each; set in the scene.</summary>
    public SceneObject[] Cursors
    {
        get => _cursors;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _cursors = value;
        }
    }

    /// <summary>True while the substitute is shown instead of the system cursor.</summary>
    public bool IsShown => _enabled;

    protected override void OnEnabled()
    {
        KeyInput.Pressed += OnKey;
        Cursor.Visible = false;
        ShowOnlyCurrent();
        _enabled = true;
    }

    protected override void OnDisabled()
    {
        KeyInput.Pressed -= OnKey;
        Cursor.Visible = true;

        // A key that came in before the frame's update must not act frames later, once enabled again.
        _pressedK = _pressedL = _pressedSpace = false;
    }

    protected override void OnUpdate()
    {
        Transform.Position = new Vector3(EventSystem.ToUiSpace(Cursor.Position), Transform.Position.Z);
        var k = _pressedK;
        var l = _pressedL;
        var space = _pressedSpace;
        _pressedK = _pressedL = _pressedSpace = false;
        if (k)
        {
            currentCursor--;
            if (currentCursor < 0)
            {
                currentCursor = _cursors.Length - 1;
            }

            ShowOnlyCurrent();
        }
        else if (l)
        {
            currentCursor++;
            if (currentCursor > _cursors.Length - 1)
            {
                currentCursor = 0;
            }

            ShowOnlyCurrent();
        }
        else if (space)
        {
            Cursor.Visible = _enabled;
            if (Current() is { } current)
            {
                current.SetActive(!_enabled);
            }

            _enabled = !_enabled;
        }
    }

    // An index outside the list (or an empty list) shows no image rather than failing every frame.
    private SceneObject? Current() => currentCursor >= 0 && currentCursor < _cursors.Length ? _cursors[currentCursor] : null;

    private void ShowOnlyCurrent()
    {
        foreach (var c in _cursors)
        {
            c.SetActive(false);
        }

        Current()?.SetActive(true);
    }

    private void OnKey(Key key)
    {
        switch (key)
        {
            case Key.K:
                _pressedK = true;
                break;
            case Key.L:
                _pressedL = true;
                break;
            case Key.Space:
                _pressedSpace = true;
                break;
        }
    }
}
