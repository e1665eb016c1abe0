using Microsoft.AspNetCore.Http;

namespace TrackerServer.Protocol;

/// <summary>Headers that every answer of the server carries, whichever part of it answers.</summary>
internal static class AnswerHeaders
{
    /// <summary>The middleware that sets them first, so that routing's 404 and 405 answers carry them too.</summary>
    public static RequestDelegate Middleware(RequestDelegate next) => context =>
    {
        Apply(context.Response);
        return next(context);
    };

    /// <summary>Sets them again, for a response whose headers were cleared.</summary>
    public static void Apply(HttpResponse response) =>
        response.Headers.XContentTypeOptions = "nosniff"; // a browser never reads an answer as anything but its declared type
}
