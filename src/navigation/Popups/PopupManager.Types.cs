using System.Text.Json.Serialization;
using Kestrix.Foundation;

namespace Kestrix.Navigation;

public partial class PopupManager
{
    /// <summary>A list of content types, stored with the tables.</summary>
    [Serializable]
    public class ListContainer
    {
        /// <summary>The content types, in the order stored.</summary>
        public List<string> List;

        /// <summary>Creates a container with an empty list.</summary>
        public ListContainer() => List = [];

        /// <summary>Copies <paramref name="values"/> into a new list.</summary>
        /// <exception cref="ArgumentNullException"><paramref name="values"/> is null.</exception>
        public ListContainer(IEnumerable<string> values)
        {
            ArgumentNullException.ThrowIfNull(values);
            List = [.. values];
        }
    }

    /// <summary>Panel content type → the popup content types that panel admits.</summary>
    [JsonConverter(typeof(SerializableDictionaryJsonConverter))]
    public class PanelBlackListDictionary : SerializableDictionary<string, ListContainer>
    {
    }

    /// <summary>One entry of the waiting list: a request to open, or to restore, a popup.</summary>
    private sealed class ViewInfo
    {
        private ViewInfo(PopupParams? parameters, bool restore, object? restoreArgs)
        {
            Params = parameters;
            Restore = restore;
            RestoreArgs = restoreArgs;
        }

        public PopupParams? Params { get; }

        public bool Restore { get; }

        public object? RestoreArgs { get; }

        public static ViewInfo CreateOpenInfo(PopupParams parameters) => new(parameters, false, null);

        /// <summary>A restore of <paramref name="contentType"/> with the parameters its view holds from its last opening.</summary>
        public static ViewInfo CreateRestoreInfo(PopupManager manager, string contentType, object? restoreArgs) =>
            new(manager.GetPopupView(contentType)?.Params as PopupParams, true, restoreArgs);
    }
}
