/*
 * Pins down how the parameter objects compare, copy themselves and fill in defaults, using plain
 * objects without a scene. Equality is checked through both overloads, because the typed one looks
 * at the content type alone while the general one also compares the class. The remaining tests
 * cover which values a shallow copy or an asynchronous wrapper takes over from its source.
 */
using Zel.Navigation.Popups;
using Zel.Navigation.Views;

namespace Zel.Navigation.Tests.Views;

public class ParamsTests
{
    /// <summary>
    /// The first pair differs in navigation type, forcing and background, yet is equal, so those
    /// settings play no part. Content types are compared with case, so "A" and "a" differ. The pair
    /// with AsyncPopupParams is the one where the two overloads disagree.
    /// </summary>
    public static TheoryData<PopupParams, object?, bool, bool> EqualityCases => new()
    {
        // left, right, typed equality, general equality
        { new PopupParams("A", NavigationType.Queue), new PopupParams("A", NavigationType.Stack, forceShow: true, showBackgroundImage: false), true, true },
        { new PopupParams("A"), new PopupParams("a"), false, false },
        { new PopupParams("A"), new PopupParams("B"), false, false },
        { new PopupParams("A"), new AsyncPopupParams("A"), true, false },
        { new PopupParams("A"), null, false, false },
    };

    [Theory]
    [MemberData(nameof(EqualityCases))]
    public void PopupParams_AreEqualByContentTypeAndGenerallyAlsoByClass(PopupParams left, object? right, bool typedEqual, bool generalEqual)
    {
        // The static type of the argument picks the overload: the "as" expression binds to the
        // typed Equals, and the plain object on the next line to the general one.
        Assert.Equal(typedEqual, left.Equals(right as PopupParams));
        Assert.Equal(generalEqual, left.Equals(right));
        // Hash codes must match even for the PopupParams and AsyncPopupParams pair, so the class
        // must not enter the hash.
        if (right is PopupParams other && typedEqual)
            Assert.Equal(left.GetHashCode(), other.GetHashCode());
    }

    /// <summary>
    /// With a null content type there is no name to compare, yet both overloads must still find the
    /// object equal to itself and not throw.
    /// </summary>
    [Fact]
    public void PopupParams_EqualsItselfWhateverItsContentType()
    {
        var nameless = new PopupParams(null!);
        Assert.True(nameless.Equals((object)nameless));
        Assert.True(nameless.Equals(nameless));
    }

    [Fact]
    public void CreateShallowCopy_SharesTheCallbacksOfTheOriginal()
    {
        var opened = 0;
        var closedWith = new List<bool>();
        var original = new PanelParams("Shop") { OpenCallback = () => opened++, CloseCallback = closedWith.Add };

        var copy = original.CreateShallowCopy();

        Assert.NotSame(original, copy);
        Assert.Equal("Shop", copy.ContentType);
        // Compares delegate references, so a copy that wrapped the callbacks in new delegates
        // would fail. Neither callback is run here.
        Assert.Same(original.OpenCallback, copy.OpenCallback);
        Assert.Same(original.CloseCallback, copy.CloseCallback);
    }

    [Theory]
    [InlineData(null, CommonContentTypes.LoadingOverlay)]
    [InlineData("", CommonContentTypes.LoadingOverlay)]
    [InlineData("Spinner", "Spinner")]
    public void AsyncPopupParams_FallBackToTheSharedLoadingOverlay(string? given, string expected) =>
        Assert.Equal(expected, new AsyncPopupParams("P", loadingOverlayContentType: given).LoadingOverlayContentType);

    /// <summary>
    /// The source turns the background image off, but the wrapper reports it as on, so that setting
    /// is not taken over. The wait limit and the loading overlay have no counterpart in the source
    /// and get their defaults.
    /// </summary>
    [Fact]
    public void AsyncPopupParams_FromPlainParams_CopyNavigationAndForcingButNotCallbacks()
    {
        var plain = new PopupParams("P", NavigationType.Stack, forceShow: true, showBackgroundImage: false) { OpenCallback = () => { }, CloseCallback = _ => { } };

        var wrapped = new AsyncPopupParams(plain);

        Assert.Equal(("P", NavigationType.Stack, true, true), (wrapped.ContentType, wrapped.NavigationType, wrapped.ForceShow, wrapped.ShowBackgroundImage));
        Assert.Equal((AsyncPopupParams.NoLimit, true, CommonContentTypes.LoadingOverlay), (wrapped.WaitTimeInSeconds, wrapped.ShowLoadingOverlay, wrapped.LoadingOverlayContentType));
        Assert.Null(wrapped.OpenCallback);
        Assert.Null(wrapped.CloseCallback);
    }
}
