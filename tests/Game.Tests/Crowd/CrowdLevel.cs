using System.Numerics;
using Engine;
using Engine.Input;
using Engine.UI;
using Game.Levels;

namespace Game.Tests.Crowd;

/// <summary>
/// A level built by the game's own builder on a straight road along +z (100 long, 8 wide unless told), in a fresh
/// world with an event system, initialised and ready to start. Disposing releases the level, so its class-wide
/// subscriptions do not reach the next test.
/// </summary>
internal sealed class CrowdLevel : WorldFixture
{
    public CrowdLevel(LevelSettings? settings = null, bool initialize = true)
    {
        EventSystem.For(World);
        Settings = settings ?? Straight();
        Level = LevelBuilder.Build(Settings);
        if (initialize)
        {
            Level.Initialize(null);
        }
    }

    public LevelSettings Settings { get; }

    public LevelBehaviour Level { get; }

    public PlayerController Crowd => Level.Player!;

    public FormationController Formation => Crowd.FormationController;

    public MovementBehaviour Movement => Crowd.MovementBehaviour;

    /// <summary>The seated characters in row-then-seat order.</summary>
    public List<CharacterBehaviour> Seated => [.. Formation.Rows.SelectMany(r => r.SlotList).Where(s => s.IsFilled).Select(s => s.CharacterInSlot!)];

    /// <summary>A straight level with a crowd of <paramref name="crowd"/>, as the tests' starting point.</summary>
    public static LevelSettings Straight(int crowd = 1, float length = 100f, float width = 8f, float speed = 10f, int endPoints = 3) => new()
    {
        Name = "Test",
        Path = new PathSettings { Waypoints = [Vector3.Zero, new Vector3(0f, 0f, length)], Width = width },
        Crowd = new CrowdSettings
        {
            Formation = new FormationSettings { StartingAgentCount = crowd, StartingRowAgentCount = 3, RowWidth = 1f, RowDepth = -1f },
            Movement = new MovementSettings { MovementSpeed = speed },
        },
        EndPoints = [.. Enumerable.Range(0, endPoints).Select(i => new EndPointSettings { Side = (i - ((endPoints - 1) * 0.5f)) * 1.5f })],
    };

    /// <summary>Raises the level's start, as the first drag does.</summary>
    public void Start() => LevelBehaviour.RaiseStarted();

    /// <summary>An idle character of the level's template standing at <paramref name="position"/>.</summary>
    public CharacterBehaviour Idle(Vector3 position)
    {
        var c = Formation.CharacterTemplate!.Instantiate<CharacterBehaviour>();
        c.Transform.Position = position;
        return c;
    }

    protected override void TearDown()
    {
        KeyInput.ReleaseAll();
        Level.Dispose();
        Level.SceneObject.Destroy();
        Frames(1);
    }
}
