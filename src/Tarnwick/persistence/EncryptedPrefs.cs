using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>
/// Stores each value with a check digest made from the value, a private key and one entry of a key
/// list. A value edited outside the game no longer matches its check and reads as the caller's default.
/// The values themselves stay in the clear: this detects changes, it does not hide anything.
/// </summary>
public static class EncryptedPrefs
{
    public const string CheckSuffix = "_encryption_check";
    public const string UsedKeySuffix = "_used_key";

    private const string IntTag = "i32";
    private const string FloatTag = "f32";
    private const string StringTag = "str";
    private const char Separator = '|';
    private const float FloatScale = 1000f;

    private static string privateKey = "";

    public static string[]? keys;

    public static string SetPrivatKey { set => privateKey = value ?? ""; }

    public static string Md5(string strToEncrypt)
    {
        var digest = MD5.HashData(Encoding.UTF8.GetBytes(strToEncrypt));
        return Convert.ToHexStringLower(digest).PadLeft(32, '0');
    }

    public static void SaveEncryption(string key, string type, string value)
    {
        if (privateKey == "") Log("[SaveEncryption] privateKey is empty");
        if (keys is null || keys.Length == 0)
        {
            // Without a key list no check can be made; the value then reads as its default, never as trusted.
            Error("[SaveEncryption] the key list is empty: no check was written for " + key);
            return;
        }
        var index = Random.Shared.Next(0, keys.Length);
        Prefs.SetString(key + CheckSuffix, Md5(CheckText(type, keys[index], value)));
        Prefs.SetInt(key + UsedKeySuffix, index);
    }

    public static bool CheckEncryption(string key, string type, string value)
    {
        if (privateKey == "") Log("[SaveEncryption] privateKey is empty");
        if (keys is null || keys.Length == 0) return false;
        var index = Prefs.GetInt(key + UsedKeySuffix);
        // An index from a longer, older key list must not pick an entry: the value fails its check.
        if (index < 0 || index >= keys.Length) return false;
        if (!Prefs.HasKey(key + CheckSuffix)) return false;
        var expected = Md5(CheckText(type, keys[index], value));
        return string.Equals(Prefs.GetString(key + CheckSuffix), expected, StringComparison.Ordinal);
    }

    public static void SetInt(string key, int value)
    {
        Prefs.SetInt(key, value);
        SaveEncryption(key, IntTag, IntText(value));
    }

    public static void SetFloat(string key, float value)
    {
        Prefs.SetFloat(key, value);
        SaveEncryption(key, FloatTag, FloatText(value));
    }

    public static void SetString(string key, string value)
    {
        value ??= "";
        Prefs.SetString(key, value);
        SaveEncryption(key, StringTag, value);
    }

    public static int GetInt(string key) => GetInt(key, 0);

    public static int GetInt(string key, int defaultValue)
    {
        var value = Prefs.GetInt(key);
        return CheckEncryption(key, IntTag, IntText(value)) ? value : defaultValue;
    }

    public static float GetFloat(string key) => GetFloat(key, 0f);

    public static float GetFloat(string key, float defaultValue)
    {
        var value = Prefs.GetFloat(key);
        return CheckEncryption(key, FloatTag, FloatText(value)) ? value : defaultValue;
    }

    public static float GetFloat(string key, float defaultValue, bool edited) => GetFloat(key, defaultValue);

    public static string GetString(string key) => GetString(key, "");

    public static string GetString(string key, string defaultValue)
    {
        var value = Prefs.GetString(key);
        return CheckEncryption(key, StringTag, value) ? value : defaultValue;
    }

    public static bool HasKey(string key) => Prefs.HasKey(key);

    public static void DeleteKey(string key)
    {
        Prefs.DeleteKey(key);
        Prefs.DeleteKey(key + CheckSuffix);
        Prefs.DeleteKey(key + UsedKeySuffix);
    }

    private static string CheckText(string type, string listKey, string value) =>
        string.Concat(type, Separator.ToString(), privateKey, Separator.ToString(), listKey, Separator.ToString(), value);

    private static string IntText(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static string FloatText(float value) =>
        MathF.Floor(value * FloatScale).ToString(CultureInfo.InvariantCulture);

    private static IPreferenceStore Prefs => Engine.Prefs;

    private static void Log(string line)
    {
        if (Engine.HasScene) Engine.Log.Log(line);
    }

    private static void Error(string line)
    {
        if (Engine.HasScene) Engine.Log.Error(line);
    }
}
