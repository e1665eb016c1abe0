using Zel.Foundation.Utils;
using Zel.Navigation.Views;

namespace Zel.Navigation.Managers;

public abstract partial class ContentManagerBase
{
    /// <summary>Content type → view.</summary>
    public sealed class ContentDefinitionDictionary : SerializableDictionary<string, ContentBase>;

    /// <summary>Variation name → the definitions of that variation.</summary>
    public sealed class UiVariationsDictionary : SerializableDictionary<string, ContentDefinitionDictionary>;
}
