using System.Globalization;
using System.Text.RegularExpressions;

namespace Quorvane.Platform.Basics;

/// <summary>Turns named placeholders into numbered ones: "{user} has {count}" becomes "{0} has {1}".</summary>
public static partial class Sanitizer
{
    public static string Sanitize(string text)
    {
        var index = 0;
        return Placeholder().Replace(text, _ => index++.ToString(CultureInfo.InvariantCulture));
    }

    [GeneratedRegex(@"(?<={)\w+?(?=})")]
    private static partial Regex Placeholder();
}
