using Kestrix.Foundation;
using Kestrix.Navigation;

namespace Game;

/// <summary>
/// Holds the tutorials by type and runs at most one at a time. Its messages go straight to the engine's log, so
/// that a misused tutorial is seen whatever the studio logger's switch says.
/// </summary>
public sealed class TutorialController : SingletonBehaviour<TutorialController>
{
    internal TutorialDictionary _tutorialDictionary = new();
    private TutorialBase? _activeTutorial;

    /// <summary>The running tutorial; none when idle.</summary>
    public TutorialBase? ActiveTutorial => _activeTutorial;

    /// <summary>The tutorials by type, as the scene set them up.</summary>
    public TutorialDictionary Tutorials
    {
        get => _tutorialDictionary;
        set => _tutorialDictionary = value ?? new TutorialDictionary();
    }

    /// <summary>
    /// Shows the tutorial of <paramref name="type"/>; <paramref name="onComplete"/> runs once its gesture has been
    /// made (the controller is idle again by then). Refused with an error line while another runs.
    /// </summary>
    public void Play(TutorialType type, Action? onComplete = null, string text = "", float speedMultiplier = 1f)
    {
        if (_activeTutorial is not null)
        {
            Engine.Log.Error("There is a tutorial which is currently running!");
            return;
        }

        if (!_tutorialDictionary.TryGetValue(type, out var tutorial) || tutorial is null || tutorial.IsDestroyed)
        {
            Engine.Log.Error("There is not a tutorial with type: type");
            return;
        }

        _activeTutorial = tutorial;
        tutorial.Animate(() =>
        {
            _activeTutorial = null;
            onComplete?.Invoke();
        }, text, speedMultiplier);
    }

    /// <summary>Ends the running tutorial as its gesture would; a warning line when none runs.</summary>
    public void StopActiveTutorial()
    {
        if (_activeTutorial is { IsDestroyed: false } tutorial)
        {
            tutorial.OnFinish();
            return;
        }

        Engine.Log.Warning("There is not an active tutorial!");
    }

    protected override void OnAwake()
    {
    }

    /// <summary>Tutorial type → the tutorial of that type.</summary>
    public sealed class TutorialDictionary : SerializableDictionary<TutorialType, TutorialBase>
    {
    }
}
