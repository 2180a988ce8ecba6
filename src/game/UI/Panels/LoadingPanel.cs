using System.Numerics;
using System.Reflection;
using Engine;
using Engine.Tweening;
using Engine.UI;
using Kestrix.Navigation;

namespace Game;

/// <summary>
/// The panel from start-up until the first level is ready: the game's title over a bright backdrop, a little
/// crowd bobbing along, the level about to be played, a spinner and a bar that keeps filling, so that a slow start
/// never looks frozen.
/// </summary>
public sealed class LoadingPanel : PanelView
{
    private RectTransform? _barFill;
    private Text? _status;
    private Transform? _title;
    private Text? _level;
    private int _shownLevel = -1;
    private float _barWidth;
    private string? _fixedStatus;
    private int _dots;
    private float _nextDots;

    protected override void Open(PanelParams panelParams)
    {
        base.Open(panelParams);
        IsSuccess = false;
        if (_title is { } title)
        {
            GameStyle.PopIn(title, 0.35f);
        }

        ShowLevel();
    }

    /// <summary>Replaces the moving "LOADING" line with a fixed message, for a start that cannot go on.</summary>
    public void ShowStatus(string message)
    {
        _fixedStatus = message;
        if (_status is { } status)
        {
            status.Content = message;
        }
    }

    // The panel manager reports the close itself once this has switched the panel off.
    protected override void Close() => base.Close();

    /// <summary>Builds the backdrop, title, crowd, spinner and bar.</summary>
    internal void Compose()
    {
        var root = Transform;

        // A gradient from bands: the flat images blend into a smooth sky at phone sizes.
        var top = Color.FromHex("#45B6FF");
        var bottom = Color.FromHex("#7B5CFF");
        const int bands = 16;
        for (var i = 0; i < bands; i++)
        {
            var band = Ui.CreateImage(root, "Band" + i, Color.Lerp(top, bottom, i / (bands - 1f)), Vector2.Zero);
            band.CatchesPointer = i == 0;
            band.RectTransform.AnchorMin = new Vector2(0f, 1f - ((i + 1f) / bands));
            band.RectTransform.AnchorMax = new Vector2(1f, 1f - (i / (float)bands));
            band.RectTransform.SizeOffset = new Vector2(0f, 2f);
            band.RectTransform.AnchoredPosition = Vector2.Zero;
        }

        var title = RectTransform.Create("Title", root);
        title.SizeOffset = new Vector2(1000f, 420f);
        title.AnchoredPosition = new Vector2(0f, 420f);
        GameStyle.Label(title.Transform, "Crowd", "CROWD", 190f, new Vector2(1000f, 210f), new Vector2(0f, 95f), color: GameStyle.Gold, outline: 9f);
        GameStyle.Label(title.Transform, "Runner", "RUNNER", 170f, new Vector2(1000f, 200f), new Vector2(0f, -100f), color: Color.White, outline: 9f);
        title.Transform.LocalEulerAngles = new Vector3(0f, 0f, 4f);
        _title = title.Transform;

        // The level about to be played, on a badge like the in-game panel's.
        var lip = GameStyle.Box(root, "Level Badge", GameStyle.BlueDark, new Vector2(400f, 110f), new Vector2(0f, 135f));
        var face = GameStyle.Box(lip.Transform, "Face", GameStyle.Blue, new Vector2(400f, 98f), new Vector2(0f, 6f));
        face.BorderWidth = 6f;
        face.BorderColor = Color.White;
        _level = GameStyle.Label(face.Transform, "Level", "LEVEL 1", 60f, new Vector2(380f, 98f), outline: 4f);
        _level.OutlineColor = GameStyle.BlueDark;

        Color[] colours = [GameStyle.Blue, GameStyle.Gold, GameStyle.Green, GameStyle.Red, GameStyle.Orange];
        for (var i = 0; i < 5; i++)
        {
            var runner = Icons.Runner(root, "Runner" + i, 130f, colours[i], new Vector2((i - 2) * 150f, 0f));
            var baseY = runner.AnchoredPosition.Y;
            runner.AnchoredMoveYTo(baseY + 40f, 0.32f).WithEase(Easing.OutQuad).WithLoops(-1, LoopMode.Yoyo).WithDelay(i * 0.09f).UseRealTime();
        }

        Icons.Spinner(root, "Spinner", 120f, Color.White, new Vector2(0f, -330f));
        _status = GameStyle.Label(root, "Status", "LOADING", 64f, new Vector2(900f, 90f), new Vector2(0f, -480f), outline: 4f);
        _status.OutlineColor = GameStyle.Purple;

        _barWidth = 700f;
        var track = GameStyle.Box(root, "Bar", new Color(0.1f, 0.08f, 0.3f, 0.55f), new Vector2(_barWidth + 16f, 56f), new Vector2(0f, -590f));
        track.BorderWidth = 5f;
        track.BorderColor = Color.White;
        var fill = GameStyle.Box(track.Transform, "Fill", GameStyle.Gold, new Vector2(40f, 40f), new Vector2(8f, 0f), new Vector2(0f, 0.5f));
        fill.RectTransform.Pivot = new Vector2(0f, 0.5f);
        _barFill = fill.RectTransform;

        // The release, small in the corner, so that a player's report or screenshot says which build it was.
        var version = Ui.CreateText(root, "Version", "v" + VersionText, 34f, new Vector2(400f, 50f), new Vector2(-24f, 24f), new Vector2(1f, 0f));
        version.RectTransform.Pivot = new Vector2(1f, 0f);
        version.Color = new Color(1f, 1f, 1f, 0.7f);
    }

    /// <summary>The build's version (major.minor.patch), without the source revision the build appends.</summary>
    internal static string VersionText
    {
        get
        {
            var informational = typeof(LoadingPanel).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0";
            var plus = informational.IndexOf('+', StringComparison.Ordinal);
            return plus < 0 ? informational : informational[..plus];
        }
    }

    // The stored level is read after the panel has opened (the stats load first); follow it while shown.
    private void ShowLevelIfChanged()
    {
        var n = InGameController.Instance?.PlayedLevel ?? PlayerData.Instance.PlayerLevel;
        if (n != _shownLevel)
        {
            _shownLevel = n;
            ShowLevel();
        }
    }

    private void ShowLevel()
    {
        if (_level is { } level)
        {
            level.Content = "LEVEL " + (InGameController.Instance?.PlayedLevel ?? PlayerData.Instance.PlayerLevel).ToString(System.Globalization.CultureInfo.InvariantCulture);
            GameStyle.FitOnOneLine(level, 60f);
        }
    }

    // The bar closes in on full without reaching it, so a long wait for the service still shows progress.
    protected override void OnUpdate()
    {
        var dt = World.Time.RealDelta;
        if (_barFill is { } fill)
        {
            var width = fill.SizeOffset.X;
            fill.SizeOffset = fill.SizeOffset with { X = width + ((_barWidth - width) * MathF.Min(1f, dt * 0.9f)) };
        }

        ShowLevelIfChanged();
        _nextDots -= dt;
        if (_nextDots <= 0f && _fixedStatus is null && _status is { } status)
        {
            _nextDots = 0.35f;
            _dots = (_dots + 1) % 4;
            status.Content = "LOADING" + new string('.', _dots);
        }
    }
}
