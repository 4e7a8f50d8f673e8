/*
 * Numbers the languages explicitly; a variable left at its default reads as English, because
 * Unknown is 15 and not 0.
 */
namespace Quorvane.Localization;

/// <summary>The languages that the library knows by name.</summary>
public enum LanguageEnum
{
    English = 0,
    Portuguese = 1,
    ChineseSimplified = 2,
    ChineseTraditional = 3,
    Japanese = 4,
    Spanish = 5,
    Korean = 6,
    Italian = 7,
    Turkish = 8,
    French = 9,
    German = 10,
    Russian = 11,
    Arabic = 12,
    Romanian = 13,
    Ukrainian = 14,
    Unknown = 15,
    Swedish = 16,
    Norwegian = 17,
}
