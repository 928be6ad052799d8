namespace Game;

/// <summary>Configuration text to numbers: 0 and the log line "StringToIntErr" on any failure.</summary>
public static class MyConvert
{
    public const string ErrorText = "StringToIntErr";

    /// <summary>A decimal integer with optional sign and surrounding blanks.</summary>
    public static int StringToInt(string? text)
    {
        if (text != null && int.TryParse(text, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var value))
            return value;
        Engine.Log.Error(ErrorText);
        return 0;
    }

    /// <summary>A decimal number with optional sign, fraction and exponent.</summary>
    public static float StringToFloat(string? text)
    {
        if (text != null
            && float.TryParse(text, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var value)
            && float.IsFinite(value))
            return value;
        Engine.Log.Error(ErrorText);
        return 0;
    }

    /// <summary>Decodes UTF-8 bytes.</summary>
    public static string ByteToString(byte[] bytes) => System.Text.Encoding.UTF8.GetString(bytes);
}
