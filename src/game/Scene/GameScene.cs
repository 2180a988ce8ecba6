using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Kestrix.Navigation;

namespace Game;

/// <summary>
/// The first scene of the game, composed in code: camera, drag input on a full-screen catcher, the navigation
/// root with the game's panels, the HUD with the coin bar, the tutorials, the crossfade, and the controllers —
/// the session controller last, because its creation opens the loading panel and waits on the readiness gate.
/// </summary>
public sealed class GameScene
{
    /// <summary>Canvas order of the input catcher: under every screen, so buttons keep their presses.</summary>
    public const int InputOrder = -10;

    /// <summary>Canvas order of the tutorials: over the panels, under the HUD.</summary>
    public const int TutorialOrder = 3;

    /// <summary>Canvas order of the HUD: over the panels, under popups and overlays.</summary>
    public const int HudOrder = 5;

    /// <summary>Canvas order of the crossfade cover: over everything.</summary>
    public const int CrossfadeOrder = 100;

    private GameScene()
    {
    }

    public Camera Camera { get; private init; } = null!;

    public CameraDirector Director { get; private init; } = null!;

    public InputController Input { get; private init; } = null!;

    public NavigationBuilder Navigation { get; private init; } = null!;

    public GameHud Hud { get; private init; } = null!;

    public GameOverPanel GameOverPanel { get; private init; } = null!;

    public InGameController Session { get; private init; } = null!;

    public GameController Game { get; private init; } = null!;

    /// <summary>Composes the scene in <paramref name="world"/>, which becomes current, and starts the session.</summary>
    /// <param name="world">The world to build in; its event system is installed.</param>
    /// <param name="levelList">The level names, played in order and repeated.</param>
    /// <param name="services">The service client and social bridge; offline ones when none.</param>
    /// <param name="addScreens">Adds further screens (the service prompts) before the navigation root comes alive.</param>
    public static GameScene Compose(World world, IReadOnlyList<string> levelList, IGameServices? services = null, Action<NavigationBuilder>? addScreens = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(levelList);
        world.MakeCurrent();
        EventSystem.For(world);

        var (camera, director) = SceneBasics.CreateMainCamera(farClip: 260f, blendDuration: 1.4f);
        camera.FieldOfView = 55f;
        camera.SceneObject.AddComponent<CameraShake>();
        var input = SceneBasics.CreateInput(Ui.CreateCanvas("Input", InputOrder).Transform);
        var nav = new NavigationBuilder();
        var loading = nav.CreatePanel<LoadingPanel>(GameContentTypes.LoadingPanel);
        loading.Compose();
        var inGame = nav.CreatePanel<InGamePanel>(GameContentTypes.InGamePanel);
        inGame.Compose();
        var gameOver = nav.CreatePanel<GameOverPanel>(GameContentTypes.GameOverPanel);
        var hud = GameHud.Create(HudOrder);
        gameOver.Compose(hud.CoinTarget);
        gameOver.OpeningAudioClip = GameSounds.PanelOpen;
        gameOver.ClosingAudioClip = GameSounds.PanelClose;
        var pause = nav.CreatePopup<PausePopup>(GameContentTypes.PausePopup);
        pause.Compose();
        var settings = nav.CreatePopup<SettingsPopup>(GameContentTypes.SettingsPopup);
        settings.Compose();
        foreach (var popup in new PopupView[] { pause, settings })
        {
            popup.OpeningAudioClip = GameSounds.PanelOpen;
            popup.ClosingAudioClip = GameSounds.PanelClose;
        }

        nav.NoDuplicates(GameContentTypes.PausePopup, GameContentTypes.SettingsPopup);
        addScreens?.Invoke(nav);
        nav.Build();
        StartupTrace.Mark("screens built");

        var tutorials = Ui.CreateCanvas("Tutorials", TutorialOrder);
        var controller = tutorials.SceneObject.AddComponent<TutorialController>();
        controller.Tutorials.Add(TutorialType.Drag, TutorialLayouts.Drag(tutorials.Transform));
        controller.Tutorials.Add(TutorialType.Tap, TutorialLayouts.Tap(tutorials.Transform));

        SceneBasics.CreateCrossfade(Color.FromHex("#241A4D"), fadeIn: 0.2f, fadeOut: 0.45f);
        foreach (var canvas in world.FindAll<Canvas>())
        {
            if (canvas.IsRoot)
            {
                canvas.SceneObject.AddComponent<CanvasFit>();
            }
        }

        // Heard from the main camera; the game's sounds follow its events from the start.
        camera.SceneObject.AddComponent<Engine.Audio.AudioListener>();
        new SceneObject("Game Audio").AddComponent<GameAudio>();
        new SceneObject("Focus Pause").AddComponent<FocusPause>().Hud = hud;
        new SceneObject("Desktop Keys").AddComponent<DesktopKeys>().Hud = hud;

        var session = new SceneObject("InGameController").AddComponent<InGameController>();
        session.LevelList = [.. levelList];
        GameController.Services = services ?? new OfflineGameServices();
        var game = new SceneObject("GameController").AddComponent<GameController>();
        return new GameScene
        {
            Camera = camera,
            Director = director,
            Input = input,
            Navigation = nav,
            Hud = hud,
            GameOverPanel = gameOver,
            Session = session,
            Game = game,
        };
    }
}
