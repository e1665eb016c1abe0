/*
 * Starts the server and then the browser once for a test class and hands them out through Server
 * and Browser, which throw until InitializeAsync has set them.
 */
using TrackerServer.Tests.Dashboard.Browser;

namespace TrackerServer.Tests.Dashboard;

/// <summary>The seeded tracker and one headless Chromium, shared by the browser tests of a class.</summary>
public sealed class DashboardBrowserFixture : IAsyncLifetime
{
    private SeededDashboard? _server;
    private ChromiumBrowser? _browser;

    internal SeededDashboard Server => _server ?? throw new InvalidOperationException("The fixture has not started.");
    internal ChromiumBrowser Browser => _browser ?? throw new InvalidOperationException("The fixture has not started.");

    public async Task InitializeAsync()
    {
        _server = await SeededDashboard.StartAsync();
        _browser = await ChromiumBrowser.LaunchAsync();
    }

    public async Task DisposeAsync()
    {
        // The browser goes first, so its pages are gone before their server stops.
        if (_browser is not null) await _browser.DisposeAsync();
        if (_server is not null) await _server.DisposeAsync();
    }
}
