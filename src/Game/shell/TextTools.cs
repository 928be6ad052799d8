using System.Text.RegularExpressions;

namespace Game;

/// <summary>Texts from the tables as the player sees them.</summary>
public static class TextTools
{
    /// <summary>
    /// Turns escape sequences written as plain characters (a backslash and n, t, a quote, a Unicode escape…) into
    /// what they stand for. A text whose backslashes form no valid escape is shown as it stands.
    /// </summary>
    public static string Unescape(string? text)
    {
        if (string.IsNullOrEmpty(text) || text.IndexOf('\\') < 0) return text ?? "";
        var trailing = text.Length - text.TrimEnd('\\').Length;
        if (trailing % 2 == 1) return text; // a lone backslash at the end escapes nothing
        try
        {
            return Regex.Unescape(text);
        }
        catch (Exception)
        {
            return text;
        }
    }

    /// <summary>Fills {0}, {1}… with the arguments; a text whose placeholders do not fit them is shown as it stands.</summary>
    public static string Format(string? text, params object?[]? args)
    {
        if (text == null) return "";
        if (args == null || args.Length == 0) return text;
        try
        {
            return string.Format(System.Globalization.CultureInfo.InvariantCulture, text, args);
        }
        catch (FormatException)
        {
            Engine.Log.Warning($"text does not fit its {args.Length} values: {text}");
            return text;
        }
    }
}
