namespace VantorSpace;

/// <summary>How one request ended: the body on success, else an error that names the address without its query.</summary>
public sealed record VantorWebResult(bool Succeeded, int StatusCode, string Body, string Error)
{
    public static VantorWebResult Failure(string error, int statusCode = 0) => new(false, statusCode, string.Empty, error);
}
