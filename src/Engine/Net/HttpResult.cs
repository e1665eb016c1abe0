namespace Engine.Net;

/// <summary>What came of a request: the status code (0 when no answer arrived), the body text and an error text.</summary>
public readonly record struct HttpResult(int StatusCode, string Text, string Error);
