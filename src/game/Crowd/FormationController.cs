using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Tweening;

namespace Game;

/// <summary>
/// The crowd's formation: rows of seats, the first row narrowest and each further row one seat wider. New
/// characters take the free seat nearest the centre of the front-most row with room; characters hit by an obstacle
/// are taken out, and 0.05 s later the gaps close, each row filled from the row behind it and the last row pulled
/// inward.
/// </summary>
public class FormationController : Component
{
    private const float RestructureDelay = 0.05f;

    // Rested ragdolls this far behind the last row leave the simulation: far enough that a freshly knocked
    // character thrown backwards never lands on one that has lost its colliders.
    private const float RestDistanceBehind = 6f;
    private const float RestCheckInterval = 0.25f;

    private readonly List<FormationRow> _formationRows = [];
    private readonly List<RagdollHelper> _fallen = [];
    private float _nextRestCheck;
    private int _startingRowAgentCount = 3;
    private int _startingAgentCount = 1;
    private float _rowWidth = 0.8f;
    private float _rowDepth = -0.8f;
    private Template? _characterTemplate;
    private PlayerController? _player;

    /// <summary>Raised after a character has been seated, with its seat's local position.</summary>
    public event Action<CharacterBehaviour, Vector3>? AddedToFormation;

    /// <summary>Raised after a character has been taken out.</summary>
    public event Action<CharacterBehaviour>? RemovedFromFormation;

    /// <summary>Seats of the first row; 3 by default.</summary>
    public int StartingRowAgentCount
    {
        get => _startingRowAgentCount;
        set => _startingRowAgentCount = value;
    }

    /// <summary>Fewest characters the crowd starts with (placed ones count); 1 by default.</summary>
    public int StartingAgentCount
    {
        get => _startingAgentCount;
        set => _startingAgentCount = value;
    }

    /// <summary>Distance between neighbouring seats of a row; 0.8 by default.</summary>
    public float RowWidth
    {
        get => _rowWidth;
        set => _rowWidth = value;
    }

    /// <summary>Distance between rows along z; negative puts later rows behind the first. −0.8 by default.</summary>
    public float RowDepth
    {
        get => _rowDepth;
        set => _rowDepth = value;
    }

    /// <summary>The template new characters are made from (its root carries a <see cref="CharacterBehaviour"/>).</summary>
    public Template? CharacterTemplate
    {
        get => _characterTemplate;
        set => _characterTemplate = value;
    }

    /// <summary>The rows, front row first (a read-only view).</summary>
    public IReadOnlyList<FormationRow> Rows => _formationRows;

    /// <summary>Characters seated in all rows.</summary>
    public int AgentCount
    {
        get
        {
            var n = 0;
            foreach (var r in _formationRows)
            {
                n += r.AgentCount;
            }

            return n;
        }
    }

    private int _rowCount => _formationRows.Count;

    private FormationRow? _lastRow => _formationRows.Count > 0 ? _formationRows[^1] : null;

    /// <summary>Seats the characters placed under the formation, makes up the rest from the template, and starts listening for hits and the level's start.</summary>
    public void Init(PlayerController player)
    {
        _player = player;
        var placed = GetComponentsInChildren<CharacterBehaviour>();
        for (var i = 0; i < _startingAgentCount || i < placed.Count; i++)
        {
            if (i < placed.Count)
            {
                AddCharacter(placed[i]);
            }
            else
            {
                AddCharacter();
            }
        }

        BaseObstacle.CollidedWithCharacter += OnCollidedWithCharacter;
        LevelBehaviour.Started += OnLevelStarted;
    }

    /// <summary>Stops listening; characters and rows stay as they are.</summary>
    public void Dispose()
    {
        BaseObstacle.CollidedWithCharacter -= OnCollidedWithCharacter;
        LevelBehaviour.Started -= OnLevelStarted;
    }

    /// <summary>Seats a character that has no seat yet; it runs to its seat once the crowd has passed it.</summary>
    public void AddCharacter(CharacterBehaviour characterToAdd)
    {
        ArgumentNullException.ThrowIfNull(characterToAdd);
        if (characterToAdd.AssignedSlot is null)
        {
            StartRoutine(HandleCharacterAddition(characterToAdd, true));
        }
    }

    /// <summary>Makes a character from the template and seats it: at once before the level has started, running there afterwards.</summary>
    /// <exception cref="InvalidOperationException">No character template is set.</exception>
    public void AddCharacter()
    {
        var template = _characterTemplate ?? throw new InvalidOperationException("FormationController._characterTemplate is not set.");
        var character = template.Instantiate<CharacterBehaviour>(Transform);
        StartRoutine(HandleCharacterAddition(character, _player?.LevelStarted ?? false));
    }

    /// <summary>Takes a seated character out, parks it in the level's container of inactive characters and schedules gap closing.</summary>
    public void RemoveCharacter(CharacterBehaviour characterToRemove)
    {
        ArgumentNullException.ThrowIfNull(characterToRemove);
        var slot = characterToRemove.AssignedSlot;
        if (slot is null)
        {
            return;
        }

        Tweens.StopTweensOf(characterToRemove.Transform);
        characterToRemove.Transform.SetParent(_player?.Level?.DeactiveCharacterContainer, worldPositionStays: true);
        characterToRemove.AssignedSlot = null;
        characterToRemove.Dispose();
        slot.CharacterInSlot = null;
        slot.IsFilled = false;
        if (slot.AssignedRow is { } row)
        {
            row.AgentCount -= 1;
            if (row.AgentCount <= 0)
            {
                RemoveRow();
            }
        }

        RemovedFromFormation?.Invoke(characterToRemove);
        if (IsLive)
        {
            StartRoutine(RestructureAfterDelay());
        }
    }

    /// <summary>Closes the gaps: each row's gap is filled from the row behind, the last row's characters move inward.</summary>
    public void RestructureFormation()
    {
        for (var i = 0; i < _rowCount; i++)
        {
            var row = _formationRows[i];
            if (row.IsFull)
            {
                continue;
            }

            var slots = row.SlotList;
            for (var j = 0; j < slots.Count; j++)
            {
                var gap = slots[j];
                if (gap.IsFilled)
                {
                    continue;
                }

                if (row == _lastRow)
                {
                    var k = ClosestFartherOut(slots, j);
                    if (k < 0)
                    {
                        continue;
                    }

                    ReplaceCharacterInSlot(gap, slots[k]);

                    // The row is read again from its first seat until nobody sits farther out than a free seat.
                    j = -1;
                    continue;
                }

                var next = _formationRows[i + 1].SlotList;
                if (next[j].IsFilled)
                {
                    ReplaceCharacterInSlot(gap, next[j]);
                    continue;
                }

                var nearest = ClosestFilled(next, j);
                if (nearest >= 0)
                {
                    ReplaceCharacterInSlot(gap, next[nearest]);
                }
            }
        }
    }

    /// <summary>Appends a row one seat wider than the last (the first has <see cref="StartingRowAgentCount"/> seats) and returns it.</summary>
    public FormationRow AddRow()
    {
        var seats = _lastRow is { } last ? last.RowWidth + 1 : _startingRowAgentCount;
        var row = new FormationRow(_rowWidth, _rowDepth * _formationRows.Count, seats);
        _formationRows.Add(row);
        return row;
    }

    /// <summary>Removes the last row if nobody sits in it.</summary>
    public void RemoveRow()
    {
        if (_lastRow is { AgentCount: 0 })
        {
            _formationRows.RemoveAt(_formationRows.Count - 1);
        }
    }

    /// <summary>
    /// An obstacle hit a character: it becomes a ragdoll flung the way of <paramref name="hitDir"/> (within the follow
    /// shot, see <see cref="KnockFeedback.FlingInView"/>) and leaves the crowd.
    /// </summary>
    public void OnCollidedWithCharacter(CharacterBehaviour character, Vector3 hitDir, float force)
    {
        ArgumentNullException.ThrowIfNull(character);

        // The event is class-wide: a member of another crowd (a level still being torn down) is not ours to take.
        if (character.Player is { } owner && owner != _player)
        {
            return;
        }

        // Flung in a high arc that the follow shot keeps in view, so a loss is seen rather than thrown off screen.
        var fling = KnockFeedback.FlingInView(hitDir, force, Transform.Forward);
        var speed = fling.Length();
        character.AnimationBehaviour.ActivateRagdoll(speed > 1e-6f ? fling / speed : hitDir, speed);
        if (character.GetComponent<RagdollHelper>() is { } ragdoll)
        {
            _fallen.Add(ragdoll);
        }

        RemoveCharacter(character);
    }

    /// <summary>Knocked-out characters still simulated, waiting to come to rest behind the crowd.</summary>
    public int FallenInSimulation => _fallen.Count;

    // A level collects thousands of ragdoll bodies; those lying still behind the crowd will never be touched
    // again, so they are taken out of the simulation with their pose kept.
    protected override void OnUpdate()
    {
        if (_fallen.Count == 0 || World.Time.Now < _nextRestCheck)
        {
            return;
        }

        _nextRestCheck = (float)World.Time.Now + RestCheckInterval;

        // Rows reach out from the crowd's origin along the sign of the row depth.
        var outward = Transform.Forward * MathF.Sign(_rowDepth);
        var back = Transform.Position + (outward * ((MathF.Abs(_rowDepth) * _formationRows.Count) + RestDistanceBehind));
        for (var i = _fallen.Count - 1; i >= 0; i--)
        {
            var r = _fallen[i];
            var gone = r.IsDestroyed || !r.RagdollEnabled || r.IsAtRest;
            if (!gone && r.ForceRigidbody is { } hips && Vector3.Dot(hips.Transform.Position - back, outward) > 0f)
            {
                gone = r.PutToRest();
            }

            if (gone)
            {
                _fallen[i] = _fallen[^1];
                _fallen.RemoveAt(_fallen.Count - 1);
            }
        }
    }

    /// <summary>Every seated character joins the crowd's shared loop.</summary>
    public void OnLevelStarted()
    {
        foreach (var row in _formationRows)
        {
            foreach (var slot in row.SlotList)
            {
                if (slot.IsFilled && slot.CharacterInSlot is { } c)
                {
                    c.AnimationBehaviour.ChangeAnimationState(AnimationData.PlayerDance);
                }
            }
        }
    }

    /// <summary>Writes the rows and seats to the information log.</summary>
    public void DebugFormation()
    {
        foreach (var row in _formationRows)
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture, "Current row has {0} slots with {1} current agents", row.RowWidth, row.AgentCount));
            foreach (var slot in row.SlotList)
            {
                Log.Info(string.Format(CultureInfo.InvariantCulture, "Is slot filled?: {0}", slot.IsFilled));
                if (slot.IsFilled && slot.CharacterInSlot is { } c)
                {
                    Log.Info(string.Format(CultureInfo.InvariantCulture, "Character in slot is: {0}", c));
                    Log.Info("Character in slot is named as: " + c.SceneObject.Name);
                }
            }
        }
    }

    /// <summary>Adds what is wrong with the scene values to <paramref name="problems"/>.</summary>
    internal void Validate(SetupProblems problems)
    {
        problems.Require(this, nameof(_startingRowAgentCount), _startingRowAgentCount, _startingRowAgentCount >= 1, "must be 1 or more");
        problems.Require(this, nameof(_startingAgentCount), _startingAgentCount, _startingAgentCount >= 0, "must be 0 or more");
        problems.Require(this, nameof(_rowWidth), _rowWidth, float.IsFinite(_rowWidth) && _rowWidth > 0f, "must be a positive distance");
        problems.Require(this, nameof(_rowDepth), _rowDepth, float.IsFinite(_rowDepth) && _rowDepth != 0f, "must be a non-zero distance");
        var placed = GetComponentsInChildren<CharacterBehaviour>().Count;
        if (_characterTemplate is null && _startingAgentCount > placed)
        {
            problems.Add(this, nameof(_characterTemplate), "none", $"is needed to make {_startingAgentCount - placed} starting characters");
        }

        if (Math.Max(_startingAgentCount, placed) < 1)
        {
            problems.Add(this, nameof(_startingAgentCount), _startingAgentCount, "leaves the crowd without a character (and none is placed)");
        }
    }

    // The first of the indexes with the smallest distance to the source (so the lower index on a tie).
    internal static int GetClosestSlotIndex(IReadOnlyList<int> targetSlotIndexes, int sourceIndex)
    {
        var best = -1;
        var bestDistance = int.MaxValue;
        foreach (var k in targetSlotIndexes)
        {
            var d = Math.Abs(k - sourceIndex);
            if (d < bestDistance || (d == bestDistance && k < best))
            {
                best = k;
                bestDistance = d;
            }
        }

        return best;
    }

    // As GetClosestSlotIndex over the filled seats, without building the list (gap closing runs often in a big crowd).
    private static int ClosestFilled(IReadOnlyList<Slot> slots, int source)
    {
        var best = -1;
        var bestDistance = int.MaxValue;
        for (var k = 0; k < slots.Count; k++)
        {
            var d = Math.Abs(k - source);
            if (slots[k].IsFilled && d < bestDistance)
            {
                best = k;
                bestDistance = d;
            }
        }

        return best;
    }

    // The nearest filled seat of the same row lying more than 0.1 farther from the centre than the gap.
    private static int ClosestFartherOut(IReadOnlyList<Slot> slots, int gap)
    {
        var gapDistance = MathF.Abs(slots[gap].LocalPosition.X);
        var best = -1;
        var bestDistance = int.MaxValue;
        for (var k = 0; k < slots.Count; k++)
        {
            var d = Math.Abs(k - gap);
            if (k != gap && slots[k].IsFilled && MathF.Abs(slots[k].LocalPosition.X) - gapDistance > 0.1f && d < bestDistance)
            {
                best = k;
                bestDistance = d;
            }
        }

        return best;
    }

    private void ReplaceCharacterInSlot(Slot slotToFill, Slot slotToDeplete)
    {
        var c = slotToDeplete.CharacterInSlot!;
        c.AssignedSlot = slotToFill;
        slotToFill.CharacterInSlot = c;
        slotToFill.IsFilled = true;
        slotToFill.AssignedRow!.AgentCount += 1;
        slotToDeplete.CharacterInSlot = null;
        slotToDeplete.IsFilled = false;
        slotToDeplete.AssignedRow!.AgentCount -= 1;
        if (slotToDeplete.AssignedRow.AgentCount <= 0)
        {
            RemoveRow();
        }

        c.InstantCharacterRepositioning(null);
    }

    private IEnumerator HandleCharacterAddition(CharacterBehaviour characterToAdd, bool reposition)
    {
        FormationRow? row = null;
        foreach (var r in _formationRows)
        {
            // Rows widen one seat at a time, so list order is already narrowest first.
            if (!r.IsFull && (row is null || r.RowWidth < row.RowWidth))
            {
                row = r;
            }
        }

        row ??= AddRow();
        var slot = row.GetNextSlot(true);
        if (slot is null || slot.IsFilled)
        {
            yield return Wait.PhysicsStep;
            StartRoutine(HandleCharacterAddition(characterToAdd, reposition));
            yield break;
        }

        slot.CharacterInSlot = characterToAdd;
        slot.IsFilled = true;
        row.AgentCount += 1;
        characterToAdd.Init(_player!, slot);
        if (reposition)
        {
            characterToAdd.RepositionDelayed(null);
        }
        else
        {
            characterToAdd.Transform.LocalPosition = slot.LocalPosition;
        }

        AddedToFormation?.Invoke(characterToAdd, slot.LocalPosition);
    }

    private IEnumerator RestructureAfterDelay()
    {
        yield return Wait.Seconds(RestructureDelay);
        RestructureFormation();
    }
}
