using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Game;
using Game.Levels;

namespace CrowdRunner.Levels;

/// <summary>
/// A level author's loop: plays one level in the window and looks at its file four times a second. When the file
/// is saved and reads well, the level is rebuilt in place (the window, the main camera and the input stay; the
/// follow shot moves to the new crowd); when it has problems they are shown on screen as "field: reason" and the
/// last good level keeps playing.
/// </summary>
internal sealed class LevelWatcher : Component
{
    /// <summary>Seconds of real time between looks at the file.</summary>
    public const float Interval = 0.25f;

    private string _file = "";
    private string _name = "";
    private DateTime _seen;
    private float _wait;
    private LevelBehaviour? _level;
    private VirtualCamera? _follow;
    private SceneObject? _problems;

    /// <summary>The level playing now; null while the file has never read well.</summary>
    public LevelBehaviour? Level => _level;

    /// <summary>The problems shown now, one "field: reason" a line; empty when the file reads well.</summary>
    public string Shown { get; private set; } = "";

    /// <summary>Watches level <paramref name="name"/> in <paramref name="folder"/>, building it now when it reads well.</summary>
    public static LevelWatcher Create(World world, AppOptions options, string folder, string name)
    {
        ArgumentNullException.ThrowIfNull(options);
        CrowdRunner.Demos.LevelDemo.ComposeStage(world, options);
        LevelCameraRig.CreateMain();
        if (options.Autoplay)
        {
            new SceneObject("Autoplay").AddComponent<AutoplayBot>();
        }

        var watcher = new SceneObject("Level Watcher").AddComponent<LevelWatcher>();
        watcher._name = name;
        watcher._file = LevelLibrary.FileOf(folder, name);
        watcher.Reload();
        return watcher;
    }

    protected override void OnUpdate()
    {
        _wait -= World.Time.RealDelta;
        if (_wait > 0f)
        {
            return;
        }

        _wait = Interval;
        if (File.Exists(_file) && File.GetLastWriteTimeUtc(_file) != _seen)
        {
            Reload();
        }
    }

    private void Reload()
    {
        _seen = File.Exists(_file) ? File.GetLastWriteTimeUtc(_file) : default;
        var problems = new LevelProblemList(_name + ".json");
        if (LevelLibrary.Read(_file, problems) is not { } file)
        {
            Show(problems.Problems);
            return;
        }

        try
        {
            Replace(LevelBuilder.Build(file.ToSettings()));
            Show([]);
        }
        catch (LevelSetupException e)
        {
            Show([new LevelProblem(_name + ".json", LevelProblem.WholeFile, e.Message)]);
        }
    }

    private void Replace(LevelBehaviour level)
    {
        if (_level is not null)
        {
            _level.Dispose();
            _level.SceneObject.Destroy();
        }

        _follow?.SceneObject.Destroy();
        _level = level;
        _follow = LevelCameraRig.CreateFollow(level.Player!.Transform);
        _follow.Snap();
        level.Initialize(null);
        // The bot learns the obstacles and idle characters when it starts: a new level gets a new bot.
        if (World.FindFirst<AutoplayBot>() is { } bot)
        {
            bot.SceneObject.Destroy();
            new SceneObject("Autoplay").AddComponent<AutoplayBot>().Player = level.Player;
        }
    }

    private void Show(IReadOnlyList<LevelProblem> problems)
    {
        _problems?.Destroy();
        _problems = null;
        Shown = string.Join("\n", problems.Select(p => $"{p.Field}: {p.Reason}"));
        if (problems.Count == 0)
        {
            return;
        }

        Log.Error($"Level \"{_name}\" was not rebuilt:{Environment.NewLine}{string.Join(Environment.NewLine, problems)}");
        var canvas = Ui.CreateCanvas("Level Problems", sortingOrder: 150);
        var band = Ui.CreateImage(canvas.Transform, "Band", new Color(0.55f, 0.08f, 0.12f, 0.95f), new Vector2(1040f, 520f), new Vector2(0f, -300f), new Vector2(0.5f, 1f));
        band.CornerRadius = 24f;
        var text = Ui.CreateText(band.Transform, "Message", $"{_name}.json{(_level is null ? "" : " (the last good level plays on)")}\n{Shown}", 30f, new Vector2(980f, 480f));
        text.WordWrap = true;
        text.Color = Color.White;
        text.OutlineWidth = 0f;
        _problems = canvas.SceneObject;
    }
}
