/*
 * Turns a culture into an English language name, through a table of language codes for most
 * languages and through the culture's full name for Chinese, where script or region decides the
 * variant.
 */
using System.Globalization;

namespace Broadside.Engine.Device;

/// <summary>English names of system languages, in the list the SDK sends.</summary>
internal static class LanguageNames
{
    /// <summary>
    /// Several codes share one name, such as "nb", "nn" and "no" for Norwegian, so the table cannot
    /// be reversed to get a code from a name.
    /// </summary>
    private static readonly Dictionary<string, string> ByIsoCode = new(StringComparer.OrdinalIgnoreCase)
    {
        ["af"] = "Afrikaans", ["ar"] = "Arabic", ["eu"] = "Basque", ["be"] = "Belarusian", ["bg"] = "Bulgarian",
        ["ca"] = "Catalan", ["cs"] = "Czech", ["da"] = "Danish", ["nl"] = "Dutch", ["en"] = "English",
        ["et"] = "Estonian", ["fo"] = "Faroese", ["fi"] = "Finnish", ["fr"] = "French", ["de"] = "German",
        ["el"] = "Greek", ["he"] = "Hebrew", ["iw"] = "Hebrew", ["hu"] = "Hungarian", ["is"] = "Icelandic",
        ["id"] = "Indonesian", ["in"] = "Indonesian", ["it"] = "Italian", ["ja"] = "Japanese", ["ko"] = "Korean",
        ["lv"] = "Latvian", ["lt"] = "Lithuanian", ["nb"] = "Norwegian", ["nn"] = "Norwegian", ["no"] = "Norwegian",
        ["pl"] = "Polish", ["pt"] = "Portuguese", ["ro"] = "Romanian", ["ru"] = "Russian", ["sr"] = "SerboCroatian",
        ["hr"] = "SerboCroatian", ["bs"] = "SerboCroatian", ["sh"] = "SerboCroatian", ["sk"] = "Slovak",
        ["sl"] = "Slovenian", ["es"] = "Spanish", ["sv"] = "Swedish", ["th"] = "Thai", ["tr"] = "Turkish",
        ["uk"] = "Ukrainian", ["vi"] = "Vietnamese",
    };

    public static string Of(CultureInfo culture)
    {
        var code = culture.TwoLetterISOLanguageName;
        // Chinese has no table entry, so without this branch it would come out as "Unknown", as
        // the invariant culture's code "iv" does below.
        if (code == "zh") return ChineseOf(culture.Name);
        return ByIsoCode.TryGetValue(code, out var name) ? name : "Unknown";
    }

    private static string ChineseOf(string name)
    {
        // Either a script or a region is enough: "zh-Hant" matches by script, "zh-TW" by its
        // ending.
        if (name.Contains("Hant", StringComparison.OrdinalIgnoreCase) || name.EndsWith("-TW", StringComparison.OrdinalIgnoreCase)
            || name.EndsWith("-HK", StringComparison.OrdinalIgnoreCase) || name.EndsWith("-MO", StringComparison.OrdinalIgnoreCase))
            return "ChineseTraditional";
        if (name.Contains("Hans", StringComparison.OrdinalIgnoreCase) || name.EndsWith("-CN", StringComparison.OrdinalIgnoreCase)
            || name.EndsWith("-SG", StringComparison.OrdinalIgnoreCase))
            return "ChineseSimplified";
        // Reached when the name carries none of the scripts or regions above, as with plain "zh".
        return "Chinese";
    }
}
