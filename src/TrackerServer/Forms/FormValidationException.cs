namespace TrackerServer.Forms;

/// <summary>A request field is missing or has a value that the protocol does not allow.</summary>
internal sealed class FormValidationException(string message) : Exception(message);
