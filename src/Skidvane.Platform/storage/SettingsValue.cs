namespace Skidvane.Platform;

/// <summary>The type a settings value was written with; stored in the file as this number.</summary>
internal enum SettingsKind
{
    Int = 0,
    Float = 1,
    String = 2,
}

/// <summary>One typed settings value. Exactly one of the payload fields is meaningful, chosen by <see cref="Kind"/>.</summary>
internal readonly record struct SettingsValue(SettingsKind Kind, int Int, float Float, string? Text)
{
    public static SettingsValue Of(int value) => new(SettingsKind.Int, value, 0f, null);
    public static SettingsValue Of(float value) => new(SettingsKind.Float, 0, value, null);
    public static SettingsValue Of(string value) => new(SettingsKind.String, 0, 0f, value);
}
