using Engine;

namespace Kestrix.Navigation;

internal sealed partial class BlackenManager
{
    /// <summary>An element that is lifted above the dimming while one of its content types is shown.</summary>
    [Serializable]
    internal sealed class NonBlockedObjectInfo
    {
        /// <summary>The element.</summary>
        public Transform? Object;

        /// <summary>The element's parent when the manager was created.</summary>
        public Transform? OriginalParent;

        /// <summary>Popup and overlay content types for which the element is lifted (ordinal comparison).</summary>
        public List<string> ContentTypes = [];
    }

    /// <summary>The content types being activated; either may be none.</summary>
    private readonly record struct ViewState(string? Popup, string? Overlay);
}
