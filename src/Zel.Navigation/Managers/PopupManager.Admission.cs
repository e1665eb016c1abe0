using Zel.Foundation.Utils;

namespace Zel.Navigation.Managers;

public partial class PopupManager
{
    /// <summary>A list of content types.</summary>
    public sealed class ListContainer
    {
        public ListContainer()
        {
        }

        public ListContainer(params string[] items) => List.AddRange(items);

        public List<string> List { get; } = [];
    }

    /// <summary>A panel's content type → the popups admitted on that panel.</summary>
    public sealed class PanelBlackListDictionary : SerializableDictionary<string, ListContainer>;
}
