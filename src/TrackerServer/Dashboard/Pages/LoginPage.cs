/*
 * Renders the sign-in form without the navigation header: it starts with PageLayout.Start, opens
 * and closes main itself, and so ends with FinishPlain rather than Finish.
 */
namespace TrackerServer.Dashboard.Pages;

/// <summary>The sign-in form: one password field named "token", posted to the login address.</summary>
internal static class LoginPage
{
    /// <summary>
    /// Serves as the input's name and id and as the label's target; code that reads the posted form
    /// must use the same name.
    /// </summary>
    public const string TokenField = "token";

    public static string Render(string? message)
    {
        var html = PageLayout.Start("Sign in");
        html.Open("main", ("class", "login"));
        html.Element("h1", "Tracker dashboard");
        // Null leaves the paragraph out; an empty string would still write an empty alert.
        if (message is not null) html.Element("p", message, ("class", "message"), ("role", "alert"));
        html.Open("form", ("method", "post"), ("action", DashboardPaths.Login));
        html.Element("label", "Admin token", ("for", TokenField));
        html.Void("input", ("type", "password"), ("id", TokenField), ("name", TokenField), ("autocomplete", "current-password"),
            ("required", "required"), ("autofocus", "autofocus"));
        html.Element("button", "Sign in", ("type", "submit"));
        html.Close("form");
        html.Close("main");
        return PageLayout.FinishPlain(html);
    }
}
