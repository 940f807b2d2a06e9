using System.Collections;
using System.Globalization;
using System.Text;

namespace Broadside.Engine.Http;

/// <summary>
/// The text fields of a URL-encoded form, in the order they were added; a name may repeat.
/// Encoded as UTF-8 with every character but letters, digits and "-._~" percent-escaped and spaces as "+".
/// </summary>
public sealed class FormFields : IReadOnlyList<KeyValuePair<string, string>>
{
    private readonly List<KeyValuePair<string, string>> _fields = [];

    public int Count => _fields.Count;

    public KeyValuePair<string, string> this[int index] => _fields[index];

    /// <summary>Adds a field; a null value is sent as the empty text.</summary>
    public FormFields Add(string name, string? value)
    {
        ArgumentNullException.ThrowIfNull(name);
        _fields.Add(new(name, value ?? ""));
        return this;
    }

    /// <summary>Adds an integer field as decimal text, whatever the device's culture.</summary>
    public FormFields Add(string name, long value) => Add(name, value.ToString(CultureInfo.InvariantCulture));

    /// <summary>The form as it goes on the wire: name=value pairs joined by "&amp;".</summary>
    public string ToUrlEncoded()
    {
        var text = new StringBuilder();
        for (var i = 0; i < _fields.Count; i++)
        {
            if (i > 0) text.Append('&');
            text.Append(Escape(_fields[i].Key)).Append('=').Append(Escape(_fields[i].Value));
        }
        return text.ToString();
    }

    public IEnumerator<KeyValuePair<string, string>> GetEnumerator() => _fields.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    private static string Escape(string text) => Uri.EscapeDataString(text).Replace("%20", "+", StringComparison.Ordinal);
}
