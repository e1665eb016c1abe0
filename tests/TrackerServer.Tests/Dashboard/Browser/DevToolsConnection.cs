/*
 * Talks to a running browser over a single WebSocket, matching answers to commands and fanning out
 * events. ConnectAsync opens the socket and only then starts ReceiveLoopAsync, the one reader.
 * SendAsync leaves a waiter in _pending under a new id, writes the command and awaits; the loop
 * completes that waiter when a message with its id comes in, and hands messages that carry a
 * method to the listeners. DisposeAsync cancels the loop and waits for it before it releases what
 * the loop uses.
 */
using System.Collections.Concurrent;
using System.Net.WebSockets;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace TrackerServer.Tests.Dashboard.Browser;

/// <summary>
/// One WebSocket to the browser's DevTools endpoint: commands are JSON messages with an id, answered by a message
/// with the same id; everything else is an event. Pages attached in flat mode share the socket and are told
/// apart by their session id.
/// </summary>
internal sealed class DevToolsConnection : IAsyncDisposable
{
    private readonly ClientWebSocket _socket = new();
    /// <summary>
    /// Commands still waiting for an answer, by id. SendAsync adds an entry, the receive loop
    /// removes it when the reply arrives and fails those left when it ends.
    /// </summary>
    private readonly ConcurrentDictionary<int, TaskCompletionSource<JsonObject>> _pending = new();
    private readonly ConcurrentDictionary<int, Action<string?, string, JsonObject>> _listeners = new();
    /// <summary>
    /// A ClientWebSocket allows one outstanding send at a time, so concurrent commands queue here.
    /// </summary>
    private readonly SemaphoreSlim _sendGate = new(1, 1);
    private readonly CancellationTokenSource _stop = new();
    private Task? _receiveLoop;
    private int _lastId;
    private int _lastListener;

    public static async Task<DevToolsConnection> ConnectAsync(Uri endpoint, CancellationToken cancellationToken)
    {
        var connection = new DevToolsConnection();
        // Zero turns the keep-alive traffic off.
        connection._socket.Options.KeepAliveInterval = TimeSpan.Zero;
        await connection._socket.ConnectAsync(endpoint, cancellationToken);
        connection._receiveLoop = Task.Run(connection.ReceiveLoopAsync);
        return connection;
    }

    /// <summary>Sends a command (to a page when <paramref name="sessionId"/> is given) and returns its result.</summary>
    public async Task<JsonObject> SendAsync(string method, JsonObject? parameters = null, string? sessionId = null,
        CancellationToken cancellationToken = default)
    {
        var id = Interlocked.Increment(ref _lastId);
        var message = new JsonObject { ["id"] = id, ["method"] = method, ["params"] = parameters ?? new JsonObject() };
        if (sessionId is not null) message["sessionId"] = sessionId;
        // Without this option the awaiting caller could resume inside TrySetResult, on the receive
        // loop, and hold up the reading of further messages.
        var answer = new TaskCompletionSource<JsonObject>(TaskCreationOptions.RunContinuationsAsynchronously);
        // Registered before the send, because the reply can arrive before the send call returns.
        _pending[id] = answer;
        var bytes = Encoding.UTF8.GetBytes(message.ToJsonString());
        await _sendGate.WaitAsync(cancellationToken);
        try
        {
            await _socket.SendAsync(bytes, WebSocketMessageType.Text, endOfMessage: true, cancellationToken);
        }
        finally
        {
            _sendGate.Release();
        }
        // The token bounds the wait for the reply as well as the send. With the default token the
        // wait ends with a reply or with the end of the receive loop.
        await using (cancellationToken.Register(() => answer.TrySetCanceled(cancellationToken)))
        {
            var reply = await answer.Task;
            if (reply["error"] is JsonObject error)
                throw new InvalidOperationException($"The browser refused {method}: {error["message"]} ({error["data"]})");
            return reply["result"] as JsonObject ?? new JsonObject();
        }
    }

    /// <summary>Calls <paramref name="listener"/> with (session id, method, parameters) of every event; dispose the result to stop.</summary>
    public IDisposable Listen(Action<string?, string, JsonObject> listener)
    {
        var key = Interlocked.Increment(ref _lastListener);
        _listeners[key] = listener;
        return new Subscription(() => _listeners.TryRemove(key, out _));
    }

    private async Task ReceiveLoopAsync()
    {
        var buffer = new byte[64 * 1024];
        // Collects the pieces of one message until EndOfMessage; a message of 150 KiB, for
        // example, needs at least three reads of the 64 KiB buffer.
        var message = new MemoryStream();
        try
        {
            while (!_stop.IsCancellationRequested)
            {
                var result = await _socket.ReceiveAsync(buffer, _stop.Token);
                if (result.MessageType == WebSocketMessageType.Close) break;
                message.Write(buffer, 0, result.Count);
                if (!result.EndOfMessage) continue;
                var node = JsonNode.Parse(message.ToArray()) as JsonObject;
                message.SetLength(0);
                if (node is null) continue;
                if (node["id"] is JsonValue idValue && _pending.TryRemove(idValue.GetValue<int>(), out var waiting))
                {
                    waiting.TrySetResult(node);
                }
                else if (node["method"] is JsonValue method)
                {
                    var sessionId = node["sessionId"]?.GetValue<string>();
                    var parameters = node["params"] as JsonObject ?? new JsonObject();
                    // Listeners run on the receive loop itself, so no reply is read until they
                    // return. One that blocked on the result of SendAsync would be waiting for an
                    // answer the loop cannot fetch.
                    foreach (var listener in _listeners.Values) listener(sessionId, method.GetValue<string>(), parameters);
                }
            }
        }
        catch (Exception e) when (e is OperationCanceledException or WebSocketException)
        {
            // The browser went away or the connection is being closed.
        }
        // Reached after a close, a cancellation or a socket error, so that waiting commands fail
        // instead of hanging.
        foreach (var waiting in _pending.Values) waiting.TrySetException(new InvalidOperationException("The browser's DevTools connection closed."));
    }

    public async ValueTask DisposeAsync()
    {
        await _stop.CancelAsync();
        try
        {
            if (_socket.State == WebSocketState.Open)
                await _socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "done", CancellationToken.None);
        }
        catch (WebSocketException)
        {
        }
        // The loop uses the socket and the stop token, so it has to end before they are disposed.
        if (_receiveLoop is not null) await _receiveLoop;
        _socket.Dispose();
        _stop.Dispose();
        _sendGate.Dispose();
    }

    private sealed class Subscription(Action dispose) : IDisposable
    {
        public void Dispose() => dispose();
    }
}
