namespace Quorvane.Platform.Basics;

/// <summary>A platform call that failed, with the code and message that it answered.</summary>
public class ApiException : Exception
{
    public ApiException()
    {
    }

    public ApiException(int code, string? message, Exception? inner = null)
        : base($"Code: {code}, Message: {message}", inner)
    {
        ApiCode = code;
        ApiMessage = message;
    }

    public int ApiCode { get; }

    public string? ApiMessage { get; }
}
