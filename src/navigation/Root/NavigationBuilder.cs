using Engine;
using Engine.UI;

namespace Kestrix.Navigation;

/// <summary>
/// Composes a navigation root in code: the root with <see cref="Nav"/>, the three managers with the parents their
/// views lie under, the shared dimming layer, and the designer's tables — content definitions per UI variation,
/// which popups each panel admits, the no-duplicate list and the elements lifted above the dimming. Everything is
/// built switched off and comes alive in <see cref="Build"/>, so the tables are complete before any manager runs.
/// </summary>
/// <example>
/// <code>
/// var nav = new NavigationBuilder();
/// nav.CreatePanel&lt;MainMenu&gt;(CommonContentTypes.MainMenuPanel);
/// nav.CreatePopup&lt;ShopPopup&gt;("ShopPopup");
/// nav.NoDuplicates("ShopPopup");
/// nav.Build();
/// Nav.Panel!.Open(CommonContentTypes.MainMenuPanel);
/// Nav.Popup!.Register("ShopPopup", NavigationType.Queue);
/// </code>
/// </example>
public sealed class NavigationBuilder
{
    private readonly PanelManager _panels;
    private readonly PopupManager _popups;
    private readonly OverlayManager _overlays;
    private readonly BlackenManager _blacken;
    private bool _built;

    /// <summary>Canvas orders of the panel, popup and overlay layers above the root's order.</summary>
    public const int PanelOrder = 0;

    /// <inheritdoc cref="PanelOrder"/>
    public const int PopupOrder = 10;

    /// <inheritdoc cref="PanelOrder"/>
    public const int OverlayOrder = 20;

    /// <summary>
    /// Creates the root object (switched off until <see cref="Build"/>) with a canvas, under which the panels, the
    /// popups and the overlays each get a canvas of their own, drawn in that order.
    /// </summary>
    /// <param name="name">The root object's name; "Navigation" by default.</param>
    /// <param name="sortingOrder">The root canvas's sorting order; 0 by default. The three layers draw at +0, +10 and +20.</param>
    /// <param name="parent">Where the root goes; a scene root by default.</param>
    public NavigationBuilder(string name = "Navigation", int sortingOrder = 0, Transform? parent = null)
    {
        Root = new SceneObject(name, parent, active: false);
        RootCanvas = Root.AddComponent<Canvas>();
        RootCanvas.SortingOrder = sortingOrder;
        Nav = Root.AddComponent<Nav>();
        _panels = Layer("Panels", sortingOrder + PanelOrder).AddComponent<PanelManager>();
        _popups = Layer("Popups", sortingOrder + PopupOrder).AddComponent<PopupManager>();
        _overlays = Layer("Overlays", sortingOrder + OverlayOrder).AddComponent<OverlayManager>();

        var dimming = RectTransform.Create("Dimming", Root.Transform).StretchToParent();
        dimming.SceneObject.SetActive(false);
        dimming.SceneObject.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.6f);
        DimmingLayer = dimming.Transform;
        _blacken = Root.AddComponent<BlackenManager>();
        _blacken._popupRoot = PopupRoot;
        _blacken._overlayRoot = OverlayRoot;
        _blacken._backgroundObject = DimmingLayer;
        Nav.PanelManager = _panels;
        Nav.PopupManager = _popups;
        Nav.OverlayManager = _overlays;
    }

    /// <summary>The navigation root's object.</summary>
    public SceneObject Root { get; }

    /// <summary>The root's canvas; set its reference resolution for the game's layout (1080 × 1920 by default).</summary>
    public Canvas RootCanvas { get; }

    /// <summary>The root's <see cref="Navigation.Nav"/> component.</summary>
    public Nav Nav { get; }

    /// <summary>The parent of the panel views (it holds the panel manager).</summary>
    public Transform PanelRoot => _panels.Transform;

    /// <summary>The parent of the popup views (it holds the popup manager).</summary>
    public Transform PopupRoot => _popups.Transform;

    /// <summary>The parent of the overlay views (it holds the overlay manager).</summary>
    public Transform OverlayRoot => _overlays.Transform;

    /// <summary>The shared dimming layer, a full-screen black image at 60% opacity, off until a popup or an overlay opens.</summary>
    public Transform DimmingLayer { get; }

    /// <summary>Defines <paramref name="view"/> as the panel for <paramref name="contentType"/> and switches it off.</summary>
    /// <exception cref="ArgumentNullException">An argument is null.</exception>
    public NavigationBuilder AddPanel(string contentType, PanelView view, string variation = ContentManagerBase.DefaultVariation) =>
        Define(_panels, contentType, view, variation);

    /// <summary>Defines <paramref name="view"/> as the popup for <paramref name="contentType"/> and switches it off.</summary>
    /// <exception cref="ArgumentNullException">An argument is null.</exception>
    public NavigationBuilder AddPopup(string contentType, PopupView view, string variation = ContentManagerBase.DefaultVariation) =>
        Define(_popups, contentType, view, variation);

    /// <summary>Defines <paramref name="view"/> as the overlay for <paramref name="contentType"/> and switches it off.</summary>
    /// <exception cref="ArgumentNullException">An argument is null.</exception>
    public NavigationBuilder AddOverlay(string contentType, OverlayView view, string variation = ContentManagerBase.DefaultVariation) =>
        Define(_overlays, contentType, view, variation);

    /// <summary>Creates a panel view of type <typeparamref name="T"/> under <see cref="PanelRoot"/>, on an object named after the content type, and defines it.</summary>
    public T CreatePanel<T>(string contentType)
        where T : PanelView, new()
    {
        var view = Create<T>(contentType, PanelRoot);
        AddPanel(contentType, view);
        return view;
    }

    /// <summary>Creates a popup view of type <typeparamref name="T"/> under <see cref="PopupRoot"/> and defines it.</summary>
    public T CreatePopup<T>(string contentType)
        where T : PopupView, new()
    {
        var view = Create<T>(contentType, PopupRoot);
        AddPopup(contentType, view);
        return view;
    }

    /// <summary>Creates an overlay view of type <typeparamref name="T"/> under <see cref="OverlayRoot"/> and defines it.</summary>
    public T CreateOverlay<T>(string contentType)
        where T : OverlayView, new()
    {
        var view = Create<T>(contentType, OverlayRoot);
        AddOverlay(contentType, view);
        return view;
    }

    /// <summary>
    /// Lets the panel <paramref name="panelContentType"/> admit only the listed popups: while it is active, every
    /// other popup waits (unless forced). Calling it again for the same panel adds to its list.
    /// </summary>
    /// <exception cref="ArgumentNullException">An argument is null.</exception>
    public NavigationBuilder AdmitPopups(string panelContentType, params string[] popupContentTypes)
    {
        ArgumentNullException.ThrowIfNull(panelContentType);
        ArgumentNullException.ThrowIfNull(popupContentTypes);
        if (!_popups._panelBlackListDictionary.TryGetValue(panelContentType, out var admitted))
        {
            admitted = new PopupManager.ListContainer();
            _popups._panelBlackListDictionary.Add(panelContentType, admitted);
        }

        admitted.List.AddRange(popupContentTypes);
        return this;
    }

    /// <summary>Puts popup types on the no-duplicate list: a request for one that is shown or waiting is discarded.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="popupContentTypes"/> is null.</exception>
    public NavigationBuilder NoDuplicates(params string[] popupContentTypes)
    {
        ArgumentNullException.ThrowIfNull(popupContentTypes);
        _popups._noDuplicateList.List.AddRange(popupContentTypes);
        return this;
    }

    /// <summary>
    /// Lifts <paramref name="element"/> above the dimming while a popup or overlay of one of the
    /// <paramref name="contentTypes"/> is shown. Elements are considered in the order added, and only the first that
    /// applies is lifted.
    /// </summary>
    /// <exception cref="ArgumentNullException">An argument is null.</exception>
    public NavigationBuilder LiftAboveDimming(Transform element, params string[] contentTypes)
    {
        ArgumentNullException.ThrowIfNull(element);
        ArgumentNullException.ThrowIfNull(contentTypes);
        _blacken._nonBlockedObjects.Add(new BlackenManager.NonBlockedObjectInfo { Object = element, ContentTypes = [.. contentTypes] });
        return this;
    }

    /// <summary>Switches the root on: the managers, the dimming and the back key come alive with the tables as built.</summary>
    /// <returns>The root's <see cref="Navigation.Nav"/>.</returns>
    /// <exception cref="InvalidOperationException">Called twice.</exception>
    public Nav Build()
    {
        if (_built)
        {
            throw new InvalidOperationException("This navigation root was already built.");
        }

        _built = true;
        Root.SetActive(true);
        return Nav;
    }

    // A created view covers its layer; its own elements are laid out inside it.
    private static T Create<T>(string contentType, Transform parent)
        where T : ContentBase, new()
    {
        ArgumentNullException.ThrowIfNull(contentType);
        var rect = RectTransform.Create(contentType, parent).StretchToParent();
        rect.SceneObject.SetActive(false);
        return rect.SceneObject.AddComponent<T>();
    }

    private SceneObject Layer(string name, int order)
    {
        var canvas = Ui.CreateCanvas(name, order, Root.Transform);
        canvas.OverrideSorting = true;
        return canvas.SceneObject;
    }

    private NavigationBuilder Define(ContentManagerBase manager, string contentType, ContentBase view, string variation)
    {
        ArgumentNullException.ThrowIfNull(contentType);
        ArgumentNullException.ThrowIfNull(view);
        ArgumentNullException.ThrowIfNull(variation);
        view.SceneObject.SetActive(false);
        manager.AddDefinition(contentType, view, variation);
        return this;
    }
}
