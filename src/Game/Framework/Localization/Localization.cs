using System.Collections;
using System.Globalization;
using Engine;

namespace Corvane.GameFramework;

/// <summary>
/// Every visible text, looked up by key in the table of the current language. A table is the built-in
/// file "Localizations/{en,vi,es,pt}.txt", one "key|text" a line; the player's choice is kept in the
/// preference "LANGUAGE". <see cref="languageChangedEvent"/> fires after every successful load, so
/// texts on screen refresh themselves. Placed in the first scene, never created by code.
/// </summary>
public class Localization : SingletonMonoNoAutoGen<Localization>
{
    public enum LANGUAGE { EN = 0, VI = 1, ES = 2, PT = 3, COUNT = 4 }

    public const string SAVE_LANGUAGE = "LANGUAGE";
    public const string Folder = "Localizations/";

    public readonly Dictionary<string, string> dict = new(StringComparer.Ordinal);
    public LANGUAGE languageID = LANGUAGE.EN;
    public bool isLoaded;

    /// <summary>Raised after every successful load of a table, the first one included.</summary>
    public event Action? languageChangedEvent;

    // Each load gets a number; only the newest may fill the table, so a slow earlier load finishing
    // after a language change cannot put the old language back.
    int _loadGeneration;

    /// <summary>The device's language as a two-letter code; tests set their own.</summary>
    public static Func<string> DeviceLanguage { get; set; } = DefaultDeviceLanguage;

    static Localization() => Runtime.RegisterStaticReset(() => DeviceLanguage = DefaultDeviceLanguage);

    static string DefaultDeviceLanguage() => CultureInfo.CurrentUICulture.TwoLetterISOLanguageName;

    public LANGUAGE LanguageID => languageID;
    public bool IsLoaded => isLoaded;

    /// <summary>The text of a key in the current language, or the key itself when the table lacks it.</summary>
    public string GetText(string id) => id != null && dict.TryGetValue(id, out var text) ? text : id ?? "";

    /// <summary>The text of a key, also when the service is absent (the key itself then).</summary>
    public static string Get(string key) => Instance?.GetText(key) ?? key;

    /// <summary>Suffix of the form a counted text takes for exactly one ("UNDO_DES_ONE"); the plain key is the form for any other count.</summary>
    public const string OneSuffix = "_ONE";

    /// <summary>
    /// The text of a key whose "{0}" is a count, in the form that count takes: the key's singular form
    /// for 1 when the table has one, the key itself otherwise (so "2 veces", never "2 vez").
    /// </summary>
    public static string GetCounted(string key, int count)
    {
        if (count == 1)
        {
            var one = key + OneSuffix;
            var text = Get(one);
            if (text != one) return text;
        }
        return Get(key);
    }

    /// <summary>The file of a language in the streaming-assets folder.</summary>
    public static string FileOf(LANGUAGE language) => Folder + language.ToString().ToLowerInvariant() + ".txt";

    /// <summary>English for everything but Portuguese, Spanish and Vietnamese.</summary>
    public static LANGUAGE FromLanguageCode(string? code) => (code ?? "").ToLowerInvariant() switch
    {
        "pt" => LANGUAGE.PT,
        "es" => LANGUAGE.ES,
        "vi" => LANGUAGE.VI,
        _ => LANGUAGE.EN,
    };

    /// <summary>Picks the stored language (or the device's on a first start, then stores it) and loads its table.</summary>
    public void Init()
    {
        if (PlayerPrefs.HasKey(SAVE_LANGUAGE))
        {
            int stored = PlayerPrefs.GetInt(SAVE_LANGUAGE, 0);
            languageID = stored is >= 0 and < (int)LANGUAGE.COUNT ? (LANGUAGE)stored : LANGUAGE.EN;
        }
        else
        {
            string code;
            try { code = DeviceLanguage(); }
            catch (Exception e) when (e is CultureNotFoundException or InvalidOperationException) { code = ""; }
            languageID = FromLanguageCode(code);
            PlayerPrefs.SetInt(SAVE_LANGUAGE, (int)languageID);
        }
        LoadTable(null);
    }

    /// <summary>Changes the language, stores it and loads its table; <paramref name="callbackDone"/> runs on every path.</summary>
    public void SwitchLanguage(LANGUAGE language, Action? callbackDone)
    {
        if (language is < 0 or >= LANGUAGE.COUNT)
        {
            Log.Warning("[Localization] no table for language " + language);
            callbackDone?.Invoke();
            return;
        }
        if (language == languageID)
        {
            callbackDone?.Invoke();
            return;
        }
        languageID = language;
        PlayerPrefs.SetInt(SAVE_LANGUAGE, (int)language);
        LoadTable(callbackDone);
    }

    void LoadTable(Action? callbackDone)
    {
        int generation = ++_loadGeneration;
        isLoaded = false;
        if (!IsActiveAndEnabled)
        {
            // a routine cannot run on a switched-off service; the caller is still told
            Log.Error("[Localization] cannot load " + FileOf(languageID) + ": the service is not active");
            isLoaded = true;
            callbackDone?.Invoke();
            return;
        }
        StartCoroutine(LoadRoutine(languageID, generation, callbackDone));
    }

    IEnumerator LoadRoutine(LANGUAGE language, int generation, Action? callbackDone)
    {
        bool ok = false;
        string text = "";
        yield return CommonUtils.LoadTextFileFromStreamingAsset(FileOf(language), (success, result) =>
        {
            ok = success;
            text = result;
        });
        if (generation == _loadGeneration)
        {
            isLoaded = true;
            if (ok)
            {
                RefreshData(text);
                try { languageChangedEvent?.Invoke(); }
                catch (Exception e) { Log.Exception(e, "[Localization] languageChangedEvent"); }
            }
            else Log.Error("[Version]" + text);
        }
        callbackDone?.Invoke();
    }

    /// <summary>
    /// Replaces the table from a file's text. One "key|text" a line; text after a second "|" is dropped;
    /// the two characters "\n" become a line break; the first of two equal keys wins. Keys and texts
    /// are not trimmed. An empty text changes nothing.
    /// </summary>
    public void RefreshData(string data)
    {
        if (string.IsNullOrEmpty(data)) return;
        dict.Clear();
        foreach (var line in data.Split('\n'))
        {
            if (line.Length == 0) continue;
            var parts = line.Split('|');
            if (parts.Length < 2)
            {
                Log.Warning("=====Wrong formation : " + line);
                continue;
            }
            if (dict.ContainsKey(parts[0]))
            {
                Log.Warning("====Duplicated key: " + parts[0]);
                continue;
            }
            dict[parts[0]] = parts[1].Replace("\\n", "\n");
        }
    }
}
