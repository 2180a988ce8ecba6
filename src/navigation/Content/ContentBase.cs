using Engine;

namespace Kestrix.Navigation;

/// <summary>
/// Base of every view: a screen built in the scene beforehand and only switched on when it opens and off when
/// it closes. A concrete view decides when it has finished opening or closing and then calls
/// <see cref="OnOpened"/> or <see cref="OnClosed"/>; those calls drive its manager.
/// </summary>
public abstract class ContentBase : Component
{
    /// <summary>The content type the view was last opened under.</summary>
    public string ContentType = string.Empty;

    /// <summary>Resource path of a sound for opening; designer-set, the framework plays nothing.</summary>
    public string? OpeningAudioClip;

    /// <summary>Resource path of a sound for closing; designer-set, the framework plays nothing.</summary>
    public string? ClosingAudioClip;

    /// <summary>Called with <see cref="IsSuccess"/> after the view has closed; copied from the parameters.</summary>
    public Action<bool>? CloseCallback;

    /// <summary>Called after the view has finished opening; copied from the parameters.</summary>
    public Action? OpenCallback;

    /// <summary>Raised by <see cref="OnOpened"/>.</summary>
    public event Action? Opened;

    /// <summary>Raised by <see cref="OnClosed"/> with the success flag.</summary>
    public event Action<bool>? Closed;

    /// <summary>Raised when the view is switched on.</summary>
    public event Action? Opening;

    /// <summary>The parameters of the last opening; none before the first.</summary>
    public ContentParams? Params { get; private set; }

    /// <summary>Handed to <see cref="Closed"/> and <see cref="CloseCallback"/>; false unless the concrete view sets it.</summary>
    protected bool IsSuccess { get; set; }

    /// <summary>Takes the parameters and the callbacks and content type they carry.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="contentParams"/> is null.</exception>
    protected void Initialize(ContentParams contentParams)
    {
        ArgumentNullException.ThrowIfNull(contentParams);
        Params = contentParams;
        OpenCallback = contentParams.OpenCallback;
        CloseCallback = contentParams.CloseCallback;
        ContentType = contentParams.ContentType;
    }

    /// <summary>Takes the parameters and switches the view on.</summary>
    protected internal virtual void Open(ContentParams contentParams)
    {
        Initialize(contentParams);
        InternalActivateContent();
    }

    /// <summary>Switches the view's scene object on, then raises <see cref="Opening"/>.</summary>
    protected void InternalActivateContent()
    {
        SceneObject.SetActive(true);
        OnOpening();
    }

    /// <summary>Switches the view's scene object off; reports nothing.</summary>
    protected internal virtual void Close() => SceneObject.SetActive(false);

    /// <summary>Raises <see cref="Opening"/>.</summary>
    protected void OnOpening() => Opening?.Invoke();

    /// <summary>Reports that the view has finished opening: <see cref="Opened"/>, then <see cref="OpenCallback"/>.</summary>
    protected internal virtual void OnOpened()
    {
        // Taken before the event: a listener that reopens the view replaces the callbacks of this opening.
        var callback = OpenCallback;
        Opened?.Invoke();
        callback?.Invoke();
    }

    /// <summary>Reports that the view has closed: <see cref="Closed"/>, then <see cref="CloseCallback"/>, both with <see cref="IsSuccess"/>.</summary>
    protected internal virtual void OnClosed()
    {
        var success = IsSuccess;
        var callback = CloseCallback;
        Closed?.Invoke(success);
        callback?.Invoke(success);
    }
}
