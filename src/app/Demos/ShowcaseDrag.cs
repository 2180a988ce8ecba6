using System.Numerics;
using Engine;
using Engine.Input;

namespace CrowdRunner.Demos;

/// <summary>
/// A stand-in pointer system for the showcase: drains the host's pointer reports and sums the sideways drag
/// in pixels, for the crowd to take each frame.
/// </summary>
public sealed class ShowcaseDrag : IPointerSystem
{
    private Vector2 _last;
    private bool _down;

    /// <summary>Pixels dragged sideways since the last <see cref="TakeHorizontal"/>.</summary>
    public float PendingHorizontal { get; private set; }

    public void DeliverPointerEvents()
    {
        while (PointerInput.TryDequeue(out var sample))
        {
            switch (sample.Phase)
            {
                case PointerPhase.Down:
                    _down = true;
                    break;
                case PointerPhase.Move when _down:
                    PendingHorizontal += sample.Position.X - _last.X;
                    break;
                case PointerPhase.Up:
                    if (_down)
                    {
                        PendingHorizontal += sample.Position.X - _last.X;
                    }

                    _down = false;
                    break;
            }

            _last = sample.Position;
        }
    }

    public float TakeHorizontal()
    {
        var x = PendingHorizontal;
        PendingHorizontal = 0f;
        return x;
    }
}
