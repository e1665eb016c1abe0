using System.Collections.Concurrent;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace TrackerServer.Tests.Dashboard.Browser;

/// <summary>
/// One tab: navigate, act like a person (type into a field, press a button) and read what the page shows. Any
/// script dialog the page opens is recorded and dismissed, so a test can tell that no stored text ran as script.
/// </summary>
internal sealed class BrowserPage : IDisposable
{
    private readonly DevToolsConnection _connection;
    private readonly string _sessionId;
    private readonly IDisposable _events;
    private readonly ConcurrentQueue<string> _dialogs = new();
    private TaskCompletionSource? _nextLoad;

    private BrowserPage(DevToolsConnection connection, string sessionId)
    {
        _connection = connection;
        _sessionId = sessionId;
        _events = connection.Listen(OnEvent);
    }

    /// <summary>Messages of the script dialogs (alert, confirm, prompt) the page opened.</summary>
    public IReadOnlyCollection<string> Dialogs => _dialogs;

    public static async Task<BrowserPage> OpenAsync(DevToolsConnection connection, string sessionId)
    {
        var page = new BrowserPage(connection, sessionId);
        await page.SendAsync("Page.enable");
        await page.SendAsync("Runtime.enable");
        return page;
    }

    public Task GoToAsync(Uri address) =>
        WhileLoadingAsync(() => SendAsync("Page.navigate", new JsonObject { ["url"] = address.ToString() }));

    /// <summary>Types <paramref name="text"/> into the field matched by <paramref name="selector"/>, as keystrokes would.</summary>
    public async Task TypeAsync(string selector, string text)
    {
        await EvaluateAsync($"(() => {{ const e = document.querySelector({Js(selector)}); e.focus(); e.value = ''; return true; }})()");
        await SendAsync("Input.insertText", new JsonObject { ["text"] = text });
    }

    /// <summary>Clicks the element matched by <paramref name="selector"/> and waits for the page it leads to.</summary>
    public Task ClickAndWaitAsync(string selector) =>
        WhileLoadingAsync(() => EvaluateAsync($"document.querySelector({Js(selector)}).click()"));

    /// <summary>The value of a script expression, as JSON (null for undefined).</summary>
    public async Task<JsonNode?> EvaluateAsync(string expression)
    {
        var result = await SendAsync("Runtime.evaluate", new JsonObject { ["expression"] = expression, ["returnByValue"] = true });
        if (result["exceptionDetails"] is JsonObject failure)
            throw new InvalidOperationException($"The page could not evaluate {expression}: {failure.ToJsonString()}");
        return result["result"]?["value"]?.DeepClone();
    }

    public async Task<string> TextAsync(string expression) => (await EvaluateAsync(expression))?.GetValue<string>() ?? "";

    /// <summary>The visible texts of every element matched by <paramref name="selector"/>, in document order.</summary>
    public async Task<IReadOnlyList<string>> TextsAsync(string selector)
    {
        var node = await EvaluateAsync($"[...document.querySelectorAll({Js(selector)})].map(e => e.textContent.trim())");
        return node is JsonArray array ? [.. array.Select(n => n!.GetValue<string>())] : [];
    }

    public async Task<string> PathAsync() => await TextAsync("location.pathname");

    private async Task WhileLoadingAsync(Func<Task> action)
    {
        var loaded = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        Volatile.Write(ref _nextLoad, loaded);
        await action();
        await loaded.Task.WaitAsync(ChromiumBrowser.Patience);
    }

    private void OnEvent(string? sessionId, string method, JsonObject parameters)
    {
        if (sessionId != _sessionId) return;
        if (method == "Page.loadEventFired")
        {
            Interlocked.Exchange(ref _nextLoad, null)?.TrySetResult();
        }
        else if (method == "Page.javascriptDialogOpening")
        {
            _dialogs.Enqueue(parameters["message"]?.GetValue<string>() ?? "");
            _ = SendAsync("Page.handleJavaScriptDialog", new JsonObject { ["accept"] = false });
        }
    }

    private Task<JsonObject> SendAsync(string method, JsonObject? parameters = null) =>
        _connection.SendAsync(method, parameters, _sessionId).WaitAsync(ChromiumBrowser.Patience);

    private static string Js(string text) => JsonSerializer.Serialize(text);

    public void Dispose() => _events.Dispose();
}
