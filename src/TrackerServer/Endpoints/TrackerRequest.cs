using TrackerServer.Configuration;
using TrackerServer.Forms;
using TrackerServer.Storage;
using TrackerServer.Storage.Repositories;

namespace TrackerServer.Endpoints;

/// <summary>An authenticated request: its game, its fields and when it arrived.</summary>
internal sealed class TrackerRequest(string endpoint, GameEntry game, FormFieldReader fields, long receivedMs, string clientApiVersion)
{
    private byte[]? _fieldsJson;

    public string Endpoint { get; } = endpoint;
    public GameEntry Game { get; } = game;
    public FormFieldReader Fields { get; } = fields;
    public long ReceivedMs { get; } = receivedMs;
    public string ClientApiVersion { get; } = clientApiVersion;

    /// <summary>
    /// The player registration of an "initialize", set by the storage step (again on a rerun after a rollback);
    /// read only once the request has been answered with success, that is, committed.
    /// </summary>
    public PlayerRegistration? Registration { get; set; }

    /// <summary>The player this request stored for the first time (read only after the commit, like <see cref="Registration"/>).</summary>
    public long? RegisteredPlayerId => Registration?.Player is { IsNew: true } player ? player.Id : null;

    /// <summary>The fields for the request log (UTF-8 JSON, in order, secret key masked); built on first use, off the writer.</summary>
    public byte[] FieldsJson => _fieldsJson ??= RequestLogRepository.FieldsJson(Fields.Fields);
}
