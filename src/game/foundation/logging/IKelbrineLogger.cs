using System.Runtime.CompilerServices;

namespace Kelbrine.Foundation;

/// <summary>A labelled logger. The compiler fills in the caller and the line.</summary>
public interface IKelbrineLogger
{
    void Debug(string message, [CallerMemberName] string caller = "", [CallerLineNumber] int line = 0);

    void Warn(string message, [CallerMemberName] string caller = "", [CallerLineNumber] int line = 0);

    void Error(
        string message,
        [CallerMemberName] string caller = "",
        [CallerLineNumber] int line = 0,
        IReadOnlyDictionary<string, string>? properties = null);
}
