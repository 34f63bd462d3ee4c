using OffroadStunts.Platform.Hosting;

namespace OffroadStunts.Platform.Prefs;

/// <summary>The stored preferences of the running game. Absent keys read 0, 0.0 or "". Main thread only.</summary>
public static class PlayerPrefs
{
    private static PrefsStore Store => Engine.Current.Prefs;

    public static int GetInt(string key) => Store.GetInt(key);

    public static float GetFloat(string key) => Store.GetFloat(key);

    public static string GetString(string key) => Store.GetString(key);

    public static void SetInt(string key, int value) => Store.SetInt(key, value);

    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);

    public static void SetString(string key, string value) => Store.SetString(key, value);

    /// <summary>Adds <paramref name="delta"/> to an integer key (a read and a write), stopping at the integer's ends instead of wrapping; returns the new value.</summary>
    public static int AddSaturated(string key, int delta)
    {
        int value = Counter.Add(Store.GetInt(key), delta);
        Store.SetInt(key, value);
        return value;
    }

    public static bool HasKey(string key) => Store.HasKey(key);

    public static void DeleteKey(string key) => Store.DeleteKey(key);

    /// <summary>Writes now rather than at the end of the frame.</summary>
    public static void Save() => Store.FlushNow();
}
