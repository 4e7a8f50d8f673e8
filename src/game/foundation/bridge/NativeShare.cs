namespace Kelbrine.Foundation;

/// <summary>How the system's share sheet ended: only <see cref="Shared"/> means that the text went anywhere.</summary>
public enum NativeShareResult
{
    Shared,
    NotShared,
    Undetermined,
}

/// <summary>A request to the system's share sheet: a text, a title, and perhaps an address.</summary>
public sealed class NativeShareRequest
{
    public string? Text { get; set; }
    public string? Title { get; set; }
    public string? Url { get; set; }
}

/// <summary>The system's share sheet.</summary>
public interface INativeShare
{
    /// <summary>Calls back once, on the main thread, with the outcome and the application chosen, if any.</summary>
    void Share(NativeShareRequest request, Action<NativeShareResult, string?> callback);
}
