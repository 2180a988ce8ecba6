namespace Game.Levels;

/// <summary>
/// Counts what happens to a level's crowd: characters collected from the level, characters lost to obstacles, the
/// survivors, and the outcome. Attach with <see cref="Watch"/> after the level has initialised.
/// </summary>
public sealed class CrowdTally : IDisposable
{
    private readonly PlayerController _player;
    private readonly HashSet<CharacterBehaviour> _starters = [];

    private CrowdTally(PlayerController player)
    {
        _player = player;
        foreach (var row in player.FormationController.Rows)
        {
            foreach (var slot in row.SlotList)
            {
                if (slot.CharacterInSlot is { } c)
                {
                    _starters.Add(c);
                }
            }
        }

        player.FormationController.AddedToFormation += OnAdded;
        player.FormationController.RemovedFromFormation += OnRemoved;
        player.Finished += OnFinished;
        player.Failed += OnFailed;
    }

    /// <summary>The crowd it started with.</summary>
    public int Starting => _starters.Count;

    public int Collected { get; private set; }

    public int Lost { get; private set; }

    public int Surviving => _player.FormationController.AgentCount;

    /// <summary>True after the finish, false after a failure, null while the level runs.</summary>
    public bool? Outcome { get; private set; }

    public static CrowdTally Watch(PlayerController player)
    {
        ArgumentNullException.ThrowIfNull(player);
        return new CrowdTally(player);
    }

    public override string ToString() =>
        $"{(Outcome is null ? "running" : Outcome.Value ? "finished" : "failed")}: started with {Starting}, collected {Collected}, lost {Lost}, surviving {Surviving}";

    public void Dispose()
    {
        _player.FormationController.AddedToFormation -= OnAdded;
        _player.FormationController.RemovedFromFormation -= OnRemoved;
        _player.Finished -= OnFinished;
        _player.Failed -= OnFailed;
    }

    private void OnAdded(CharacterBehaviour character, System.Numerics.Vector3 seat) => Collected++;

    private void OnRemoved(CharacterBehaviour character) => Lost++;

    private void OnFinished() => Outcome ??= true;

    private void OnFailed() => Outcome ??= false;
}
