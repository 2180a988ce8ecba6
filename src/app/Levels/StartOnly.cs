using System.Numerics;
using Engine;
using Engine.Input;
using Game;

namespace CrowdRunner.Levels;

/// <summary>
/// The player who starts a level and then never steers: a press, a short wiggle that ends where it began (a drag
/// must move past a threshold to count), and a release once the level has started.
/// </summary>
internal sealed class StartOnly : Component
{
    private Vector2 _pointer;
    private int _frames;
    private bool _done;

    public PlayerController? Player { get; set; }

    protected override void OnUpdate()
    {
        if (_done || Player is null)
        {
            return;
        }

        if (_frames == 0)
        {
            _pointer = new Vector2(Screen.Width * 0.5f, Screen.Height * 0.75f);
            PointerInput.Enqueue(PointerPhase.Down, _pointer);
        }
        else if (!Player.LevelStarted && _frames < 60)
        {
            PointerInput.Enqueue(PointerPhase.Move, _pointer + new Vector2(_frames % 2 == 1 ? 6f : 0f, 0f));
        }
        else
        {
            PointerInput.Enqueue(PointerPhase.Up, _pointer);
            _done = true;
        }

        _frames++;
    }
}
