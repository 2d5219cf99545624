using Skidvane.Platform;

namespace Skidvane.Automation;

/// <summary>Key names as people write them in scripts: the key's own name in any case, digits, and a few common aliases.</summary>
public static class KeyNames
{
    private static readonly Dictionary<string, Key> ByName = Build();

    public static bool TryParse(string name, out Key key) => ByName.TryGetValue(name, out key);

    private static Dictionary<string, Key> Build()
    {
        var names = new Dictionary<string, Key>(StringComparer.OrdinalIgnoreCase);
        foreach (Key key in Enum.GetValues<Key>())
            if (key != Key.None) names[key.ToString()] = key;
        for (int digit = 0; digit <= 9; digit++) names[digit.ToString()] = Key.Alpha0 + digit;
        names["Return"] = Key.Enter;
        names["Esc"] = Key.Escape;
        names["Shift"] = Key.LeftShift;
        names["Ctrl"] = Key.LeftControl;
        names["Control"] = Key.LeftControl;
        names["Alt"] = Key.LeftAlt;
        names["Del"] = Key.Delete;
        names["PgUp"] = Key.PageUp;
        names["PgDn"] = Key.PageDown;
        return names;
    }
}
