namespace Loopback;

/// <summary>One request the log server received.</summary>
/// <param name="Method">The HTTP method.</param>
/// <param name="Path">The path, without the query.</param>
/// <param name="ContentType">The Content-Type header, or none.</param>
/// <param name="Body">The body, read as UTF-8.</param>
public sealed record LoggedRequest(string Method, string Path, string? ContentType, string Body);
