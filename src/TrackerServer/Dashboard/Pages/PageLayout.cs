/*
 * Provides the opening and closing markup that pages put around their own content, written to one
 * HtmlBuilder that is handed along. StartSignedIn builds on Start and leaves main open, so it
 * pairs with Finish; a page that calls Start alone handles main itself and pairs with FinishPlain.
 * The builder does not track open elements, so a mismatched pair gives badly nested HTML without
 * an error.
 */
using TrackerServer.Configuration;

namespace TrackerServer.Dashboard.Pages;

/// <summary>The frame of every dashboard page: head, style, the navigation by game and the sign-out button.</summary>
internal static class PageLayout
{
    // The page runs no script at all and loads nothing from elsewhere: even a text that slipped through unencoded
    // could not run.
    public const string ContentSecurityPolicy =
        "default-src 'none'; style-src 'unsafe-inline'; img-src data:; form-action 'self'; frame-ancestors 'none'; base-uri 'none'";

    /// <summary>
    /// HtmlBuilder.StyleSheet throws if this text contains '&lt;', and Start passes it on every
    /// call, so one such character would break page rendering altogether. The class names must
    /// match the strings that the pages and charts write, such as num, empty, won and lost.
    /// </summary>
    private const string Css = """
        body { font-family: system-ui, sans-serif; margin: 0; color: #1d2433; background: #f6f7fb; }
        header { background: #243b6b; color: #fff; padding: 10px 24px; display: flex; align-items: center; gap: 24px; flex-wrap: wrap; }
        header a { color: #fff; text-decoration: none; }
        header a.current { text-decoration: underline; }
        header form { margin-left: auto; }
        nav { display: flex; gap: 16px; flex-wrap: wrap; }
        main { padding: 16px 24px; max-width: 1100px; }
        h1 { font-size: 1.4em; } h2 { font-size: 1.1em; margin-top: 28px; }
        table { border-collapse: collapse; background: #fff; margin: 8px 0; }
        th, td { padding: 4px 10px; border-bottom: 1px solid #dde1ea; text-align: left; }
        td.num { text-align: right; font-variant-numeric: tabular-nums; }
        .summary { display: flex; gap: 24px; flex-wrap: wrap; }
        .summary div { background: #fff; padding: 8px 16px; border: 1px solid #dde1ea; }
        .summary strong { display: block; font-size: 1.4em; }
        svg.chart { background: #fff; border: 1px solid #dde1ea; display: block; margin: 8px 0; }
        svg.chart rect { fill: #4a78c2; } svg.chart rect.won { fill: #3c9b5a; } svg.chart rect.lost { fill: #c8553d; }
        svg.chart rect.other { fill: #9aa3b5; } svg.chart text { font-size: 11px; fill: #1d2433; } svg.chart line.axis { stroke: #9aa3b5; }
        .message { color: #a3261b; font-weight: bold; }
        .empty { color: #5c667a; font-style: italic; }
        .login { max-width: 360px; margin: 80px auto; background: #fff; padding: 24px; border: 1px solid #dde1ea; }
        .login input { width: 100%; box-sizing: border-box; padding: 6px; margin: 8px 0; }
        """;

    /// <summary>
    /// Returns with body open and still empty. The title goes through the encoder, so a game name
    /// in it is shown as text.
    /// </summary>
    public static HtmlBuilder Start(string title)
    {
        var html = new HtmlBuilder();
        html.Doctype().Open("html", ("lang", "en")).Open("head");
        html.Void("meta", ("charset", "utf-8"));
        html.Void("meta", ("name", "viewport"), ("content", "width=device-width, initial-scale=1"));
        html.Element("title", title + " – tracker dashboard");
        html.StyleSheet(Css);
        html.Close("head").Open("body");
        return html;
    }

    /// <summary>Starts a signed-in page: the header with the navigation, then the main part with its heading.</summary>
    public static HtmlBuilder StartSignedIn(string title, IEnumerable<GameEntry> games, string currentPath)
    {
        var html = Start(title);
        html.Open("header");
        html.Element("strong", "Tracker dashboard");
        html.Open("nav");
        // Link compares paths as exact strings, so a page must pass the currentPath that the
        // matching DashboardPaths member gives; a path that matches nothing just leaves no link
        // marked.
        Link(html, DashboardPaths.Root, "Overview", currentPath);
        // Sorted here, so the menu is in id order whatever order the caller's collection has.
        foreach (var game in games.OrderBy(g => g.GameId))
        {
            Link(html, DashboardPaths.Game(game.GameId), game.Name, currentPath);
            Link(html, DashboardPaths.Levels(game.GameId), "levels", currentPath);
            Link(html, DashboardPaths.Tuning(game.GameId), "live tuning", currentPath);
        }
        Link(html, DashboardPaths.Refusals, "Refused requests", currentPath);
        html.Close("nav");
        html.Open("form", ("method", "post"), ("action", DashboardPaths.Logout));
        html.Element("button", "Sign out", ("type", "submit"));
        html.Close("form");
        html.Close("header");
        html.Open("main");
        html.Element("h1", title);
        return html;
    }

    /// <summary>
    /// Closes the main that StartSignedIn opened and returns the whole document; the page must have
    /// closed its own elements before this.
    /// </summary>
    public static string Finish(HtmlBuilder html) => html.Close("main").Close("body").Close("html").ToString();

    public static string FinishPlain(HtmlBuilder html) => html.Close("body").Close("html").ToString();

    /// <summary>
    /// The builder leaves out an attribute whose value is null, so a link to another page carries
    /// no class at all.
    /// </summary>
    private static void Link(HtmlBuilder html, string path, string text, string currentPath) =>
        html.Element("a", text, ("href", path), ("class", path == currentPath ? "current" : null));
}
