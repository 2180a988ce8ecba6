using System.Numerics;
using Engine;

namespace Game;

/// <summary>A line of seats side by side, centred on x = 0, created left (most negative x) to right.</summary>
public class FormationRow
{
    private readonly List<Slot>? _slotsList;

    /// <param name="width">Distance between neighbouring seats.</param>
    /// <param name="zValue">The row's z in the crowd's space.</param>
    /// <param name="rowWidth">Number of seats.</param>
    public FormationRow(float width, float zValue, int rowWidth)
    {
        RowWidth = rowWidth;
        _slotsList = new List<Slot>(Math.Max(0, rowWidth));

        // x_i = (i − (n − 1)/2)·w: odd rows have a seat on the centre line, even rows straddle it.
        var x0 = rowWidth % 2 == 1 ? -(rowWidth / 2) * width : (-((rowWidth / 2f) - 1f) * width) - (width / 2f);
        for (var i = 0; i < rowWidth; i++)
        {
            _slotsList.Add(new Slot { LocalPosition = new Vector3(x0 + (i * width), 0f, zValue), AssignedRow = this });
        }
    }

    // A row built without seats, to show how the controller copes with one.
    internal FormationRow(int rowWidth)
    {
        RowWidth = rowWidth;
    }

    /// <summary>Number of seats (a count, not a distance).</summary>
    public int RowWidth { get; set; }

    /// <summary>The seats, left to right (a read-only view).</summary>
    public IReadOnlyList<Slot> SlotList => _slotsList ?? (IReadOnlyList<Slot>)[];

    /// <summary>Filled seats, kept by the formation.</summary>
    public int AgentCount { get; set; }

    /// <summary>True when every seat is filled (a row of no seats is full).</summary>
    public bool IsFull
    {
        get
        {
            if (_slotsList is null)
            {
                Log.Error("Formation Row you are trying to check does not have a slots list");
                return false;
            }

            foreach (var s in _slotsList)
            {
                if (!s.IsFilled)
                {
                    return false;
                }
            }

            return true;
        }
    }

    /// <summary>
    /// The centre-most seat that is free (<paramref name="empty"/> true) or taken (false); of two seats equally far
    /// from the centre the left one. Null when there is none.
    /// </summary>
    public Slot? GetNextSlot(bool empty)
    {
        if (_slotsList is null)
        {
            return null;
        }

        Slot? best = null;
        var bestDistance = float.MaxValue;
        foreach (var s in _slotsList)
        {
            var d = MathF.Abs(s.LocalPosition.X);
            // Seats mirrored about the centre may differ in the last bit; the left one must still come first.
            if (s.IsFilled != empty && d < bestDistance - 1e-4f)
            {
                best = s;
                bestDistance = d;
            }
        }

        return best;
    }
}
