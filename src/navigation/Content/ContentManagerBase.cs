using Engine;
using Kestrix.Foundation;

namespace Kestrix.Navigation;

/// <summary>
/// Base of the popup, panel and overlay managers. Each shows at most one view of its kind, its active view,
/// chosen by content type from the definitions of the selected UI variation.
/// </summary>
/// <remarks>
/// The events of one open–close cycle come in this order: <see cref="Opening"/>, <see cref="ActiveViewChanged"/>,
/// [view switched on, animation], <see cref="Opened"/>, … <see cref="Closing"/>, [animation, view switched off],
/// <see cref="Closed"/>. The managers' <see cref="Closed"/> is raised after the active view was cleared.
/// </remarks>
public abstract partial class ContentManagerBase : Component
{
    /// <summary>The variation every lookup uses.</summary>
    public const string DefaultVariation = "Default";

    /// <summary>UI variation name → content definitions; holds an empty "Default" variation until the tables are filled.</summary>
    public UiVariationsDictionary Variations = new() { [DefaultVariation] = new ContentDefinitionDictionary() };

    private readonly Dictionary<Type, string> _typeDictionary = [];
    private Action? _doAfterCloseAction;

    /// <summary>Raised with the content type at the start of <see cref="Initialize"/>, before the view becomes active.</summary>
    public event Action<string>? Opening;

    /// <summary>Raised with the content type when the active view has finished opening.</summary>
    public event Action<string>? Opened;

    /// <summary>Raised with the content type when a close of the active view begins.</summary>
    public event Action<string>? Closing;

    /// <summary>Raised with the content type when the active view has finished closing and is no longer active.</summary>
    public event Action<string>? Closed;

    /// <summary>Raised with the content type when <see cref="Initialize"/> has made a view active.</summary>
    public event Action<string>? ActiveViewChanged;

    /// <summary>Parameters of the active view; none when nothing is active.</summary>
    public ContentParams? ActiveParams { get; protected set; }

    /// <summary>The active view; none when nothing is active.</summary>
    public ContentBase? ActiveView { get; protected set; }

    /// <summary>
    /// The content definitions of the selected variation ("Default"). Tables without a "Default" variation are a
    /// configuration error: after the error line, an empty set of definitions is returned, so nothing opens.
    /// </summary>
    public ContentDefinitionDictionary Definitions
    {
        get
        {
            var variation = SelectedVariation;
            if (string.IsNullOrEmpty(variation))
            {
                Log.Error("Selected variation string is null or empty. Fallback to Default.");
                variation = DefaultVariation;
            }
            else if (!Variations.ContainsKey(variation))
            {
                Log.Error("Variation " + variation + " definitions does not exist. Fallback to Default.");
                variation = DefaultVariation;
            }

            return Variations.TryGetValue(variation, out var definitions) ? definitions : new ContentDefinitionDictionary();
        }
    }

    /// <summary>The base's own logger, shared by name by every manager.</summary>
    protected KesLog Log { get; } = new(nameof(ContentManagerBase), DebugLevels.Info);

    private static string SelectedVariation => DefaultVariation;

    /// <summary>The definition whose view is of class <typeparamref name="T"/>, as known on the manager's first frame.</summary>
    /// <returns>The view, or none when that definition holds no view.</returns>
    /// <exception cref="KeyNotFoundException">No definition on the first frame had a view of class <typeparamref name="T"/>.</exception>
    /// <exception cref="InvalidCastException">The definition now holds a view of another class.</exception>
    public T? GetDefinition<T>()
        where T : ContentBase
    {
        if (!_typeDictionary.TryGetValue(typeof(T), out var contentType))
        {
            throw new KeyNotFoundException($"No content definition has a view of class {typeof(T).Name}.");
        }

        return Definitions[contentType] is { } view ? (T)view : null;
    }

    /// <summary>Adds a definition at run time; an existing one for the content type stays (with an error line).</summary>
    /// <param name="contentType">The content type.</param>
    /// <param name="content">The view shown for it.</param>
    /// <param name="variation">The UI variation; "Default" unless given. A missing one is added (with a warning).</param>
    /// <exception cref="ArgumentNullException"><paramref name="contentType"/> or <paramref name="variation"/> is null.</exception>
    public void AddDefinition(string contentType, ContentBase content, string variation = DefaultVariation)
    {
        ArgumentNullException.ThrowIfNull(contentType);
        ArgumentNullException.ThrowIfNull(variation);
        if (!Variations.TryGetValue(variation, out var definitions))
        {
            Log.Warning("Variation " + variation + " does not exist. Adding new.");
            definitions = new ContentDefinitionDictionary();
            Variations.Add(variation, definitions);
        }

        if (!definitions.TryAdd(contentType, content))
        {
            Log.Error(contentType + " alreadys EXISTS in definitions!");
        }
    }

    /// <summary>Begins closing the active view: raises <see cref="Closing"/>. The concrete manager does the closing.</summary>
    public virtual void Close()
    {
        if (ActiveView is not null)
        {
            Closing?.Invoke(ActiveView.ContentType);
        }
    }

    /// <summary>
    /// Closes the active view and runs <paramref name="onClosed"/> one physics interval of real time after the
    /// manager's <see cref="Closed"/> event (so every other listener has run); at once when nothing is active.
    /// A manager keeps one follow-up: a later call drops the action of an earlier one still waiting.
    /// </summary>
    /// <exception cref="ArgumentNullException"><paramref name="onClosed"/> is null.</exception>
    public void CloseAndDo(Action onClosed)
    {
        ArgumentNullException.ThrowIfNull(onClosed);
        if (ActiveView is null)
        {
            // A change still waiting would otherwise land on top of this one.
            _doAfterCloseAction = null;
            onClosed();
            return;
        }

        _doAfterCloseAction = onClosed;
        Closed -= OnPreviousContentClosed;
        Closed += OnPreviousContentClosed;
        Close();
    }

    /// <summary>True when a view is active under <paramref name="contentType"/> (ordinal comparison).</summary>
    public bool CompareActiveContentType(string contentType) =>
        ActiveView is not null && string.Equals(ActiveView.ContentType, contentType, StringComparison.Ordinal);

    /// <summary>Indexes the definitions by view class for <see cref="GetDefinition{T}"/>.</summary>
    protected override void OnStart()
    {
        foreach (var (contentType, view) in Definitions)
        {
            if (view is null)
            {
                continue;
            }

            // One class per content type: a second definition of the same class could never be told apart.
            if (!_typeDictionary.TryAdd(view.GetType(), contentType))
            {
                Log.Error(view.GetType().Name + " is defined for both " + _typeDictionary[view.GetType()] + " and " + contentType + "!");
            }
        }
    }

    /// <summary>Makes the view of <paramref name="contentParams"/>'s content type active, without switching it on.</summary>
    /// <returns>The view, or none when the parameters are missing or the content type is not defined.</returns>
    protected virtual ContentBase? Initialize(ContentParams? contentParams)
    {
        if (contentParams is null)
        {
            Log.Error("Content Params could NOT be found!");
            return null;
        }

        var contentType = contentParams.ContentType;
        if (!Definitions.TryGetValue(contentType, out var view) || view is null)
        {
            Log.Error("Content Definition could NOT be found!");
            return null;
        }

        Opening?.Invoke(contentType);
        ActiveParams = contentParams;
        ActiveView = view;
        ActiveViewChanged?.Invoke(contentType);

        // Unsubscribing first keeps a view opened twice from reporting twice.
        view.Opened -= ContentOpened;
        view.Closed -= ContentClosed;
        view.Opened += ContentOpened;
        view.Closed += ContentClosed;
        return view;
    }

    /// <summary>The active view has finished opening.</summary>
    protected virtual void ContentOpened()
    {
        if (ActiveView is null || ActiveParams is null)
        {
            Log.Error("ActiveView is NULL!");
            return;
        }

        // A listener may close the view within the event, which clears the active parameters.
        var contentType = ActiveParams.ContentType;
        ActiveView.Opened -= ContentOpened;
        Opened?.Invoke(contentType);
        Log.Info("Content Opened: " + contentType);
    }

    /// <summary>The active view has finished closing; the success flag is not passed on.</summary>
    protected virtual void ContentClosed(bool isSuccess)
    {
        if (ActiveView is null || ActiveParams is null)
        {
            Log.Error("ActiveView is NULL!");
            return;
        }

        var contentType = ActiveParams.ContentType;
        ActiveView.Closed -= ContentClosed;

        // A view that closed before it finished opening must not report a late open to this manager.
        ActiveView.Opened -= ContentOpened;
        ActiveView = null;
        ActiveParams = null;
        Closed?.Invoke(contentType);
    }

    private void OnPreviousContentClosed(string closedContentType)
    {
        Closed -= OnPreviousContentClosed;
        CoroutineController.DoAfterFixedUpdate(
            () =>
            {
                _doAfterCloseAction?.Invoke();
                _doAfterCloseAction = null;
            },
            null,
            true);
    }
}
