/*
 * Turns progress and settings into the bytes of one save file and back. Encoding writes the
 * payload first, hashes it, then embeds those same bytes in an outer object that carries the hash.
 * Decoding goes the other way: parse, check format and version, hash the payload as it stands in
 * the file, and only then read settings and progress out of it. SaveFileStore calls both
 * directions and does the disk work; nothing here touches a file or keeps state between calls. A
 * key added to the writer needs its counterpart in the reader.
 */
using System.Buffers;
using System.Security.Cryptography;
using System.Text.Json;

namespace WingSlide.Game;

/// <summary>What one save file holds: the progress (absent in a file written before any progress existed) and the settings.</summary>
public sealed class SaveContents
{
    /// <summary>
    /// Null also after a successful decode of a payload without a progress object.
    /// </summary>
    public ProgressData? progress;
    /// <summary>
    /// Filled in place while decoding, so a key missing from the file keeps its default here.
    /// </summary>
    public GameSettings settings = new();
}

/// <summary>The ranges a saved progress must lie in: upgrade levels 1 .. maxUpgradeLevel, car indices inside the car table.</summary>
public readonly record struct SaveLimits(int maxUpgradeLevel, int carCount)
{
    /// <summary>The game's own tables: five upgrade levels, the car name table.</summary>
    public static SaveLimits Game => new(5, GameManager.CarNames.Count);
}

/// <summary>
/// The save file's bytes: JSON with a format name, a version and the SHA-256 of the payload's exact bytes, so a truncated, corrupted or
/// foreign file is told apart from a good one before any value of it is used.
/// </summary>
public static class SaveFormat
{
    public const string FormatName = "WingSlide save";
    /// <summary>
    /// Decoding accepts this number only, so raising it makes SaveFileStore set existing saves
    /// aside unless a path for the old version is added.
    /// </summary>
    public const int Version = 1;

    /// <summary>The complete file for <paramref name="progress"/> (null: none yet) and <paramref name="settings"/>, UTF-8.</summary>
    public static byte[] Encode(ProgressData? progress, GameSettings settings)
    {
        // Built on its own first because the checksum has to be known before the outer object,
        // which names it ahead of the payload, is written.
        var payload = new ArrayBufferWriter<byte>(256);
        using (var w = new Utf8JsonWriter(payload))
        {
            w.WriteStartObject();
            if (progress != null)
            {
                w.WriteStartObject("progress");
                w.WriteNumber("level", progress.level);
                w.WriteNumber("coins", progress.coins);
                w.WriteNumber("speedLevel", progress.speedLevel);
                w.WriteNumber("accelerationLevel", progress.accelerationLevel);
                w.WriteNumber("controlLevel", progress.controlLevel);
                w.WriteNumber("carIndex", progress.carIndex);
                w.WriteNumber("nMaxedCars", progress.nMaxedCars);
                w.WriteEndObject();
            }
            w.WriteStartObject("settings");
            // An unset language is left out rather than written as null: the reader takes absence
            // as no choice yet, but rejects a null value. The progress object carries no language
            // of its own.
            if (settings.language is Language l) w.WriteString("language", LanguageCode(l));
            // The volume must be finite here, as JSON has no NaN or infinity and the writer throws
            // on them.
            w.WriteNumber("volume", MathF.Round(settings.volume, 3));
            w.WriteBoolean("muted", settings.muted);
            w.WriteBoolean("fullscreen", settings.fullscreen);
            w.WriteEndObject();
            w.WriteEndObject();
        }

        // Disposing the first writer has flushed it, so the payload buffer is complete from here
        // on.
        var file = new ArrayBufferWriter<byte>(512);
        using (var w = new Utf8JsonWriter(file, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteString("format", FormatName);
            w.WriteNumber("version", Version);
            w.WriteString("sha256", Checksum(payload.WrittenSpan));
            w.WritePropertyName("payload");
            // Raw bytes go in unchanged even though the outer object is indented. Writing the
            // payload through the indenting writer would change its whitespace, and the checksum
            // would no longer match on reading.
            w.WriteRawValue(payload.WrittenSpan, skipInputValidation: true);
            w.WriteEndObject();
        }
        // One byte more for a final newline, which JSON allows and which lies outside the hashed
        // payload.
        var bytes = new byte[file.WrittenCount + 1];
        file.WrittenSpan.CopyTo(bytes);
        bytes[^1] = (byte)'\n';
        return bytes;
    }

    /// <summary>
    /// Reads a save file's bytes. False, with a short reason, for anything that is not a complete save of this format and version whose
    /// checksum matches and whose progress lies inside <paramref name="limits"/>; never throws on bad input.
    /// </summary>
    public static bool TryDecode(ReadOnlyMemory<byte> bytes, SaveLimits limits, out SaveContents contents, out string problem)
    {
        // Set before any check so that it is never null, but after a failure it may be partly
        // filled; use it only when the result is true.
        contents = new SaveContents();
        if (bytes.Length == 0)
        {
            problem = "the file is empty";
            return false;
        }
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            return TryRead(doc.RootElement, limits, contents, out problem);
        }
        catch (JsonException)
        {
            problem = "it is not complete JSON (cut short or damaged)";
            return false;
        }
    }

    private static bool TryRead(JsonElement root, SaveLimits limits, SaveContents contents, out string problem)
    {
        // The kind is tested first because looking up a property on anything but an object throws.
        if (root.ValueKind != JsonValueKind.Object
            || !root.TryGetProperty("format", out var format) || format.ValueKind != JsonValueKind.String || !format.ValueEquals(FormatName))
        {
            problem = "it is not a WingSlide save";
            return false;
        }
        if (!root.TryGetProperty("version", out var version) || !version.TryGetInt32OrFail(out int v) || v != Version)
        {
            problem = "its version is not " + Version;
            return false;
        }
        if (!root.TryGetProperty("sha256", out var sum) || sum.ValueKind != JsonValueKind.String
            || !root.TryGetProperty("payload", out var payload) || payload.ValueKind != JsonValueKind.Object)
        {
            problem = "its checksum or payload is missing";
            return false;
        }
        // Hashes the payload's text as found, so even a changed space inside it fails, while
        // whitespace around it does not matter. The comparison is case-sensitive and expects
        // lower-case hex.
        if (!sum.ValueEquals(Checksum(System.Runtime.InteropServices.JsonMarshal.GetRawUtf8Value(payload))))
        {
            problem = "its checksum does not match (the file was damaged or edited)";
            return false;
        }

        // Settings come before progress because the progress record takes its language from them.
        // Either may be absent.
        if (payload.TryGetProperty("settings", out var s) && !TryReadSettings(s, contents.settings, out problem)) return false;
        if (payload.TryGetProperty("progress", out var p))
        {
            if (!TryReadProgress(p, limits, contents.settings.language ?? Language.Russian, out var progress, out problem)) return false;
            contents.progress = progress;
        }
        problem = "";
        return true;
    }

    private static bool TryReadProgress(JsonElement p, SaveLimits limits, Language language, out ProgressData? progress,
        out string problem)
    {
        progress = null;
        if (p.ValueKind != JsonValueKind.Object)
        {
            problem = "its progress is not an object";
            return false;
        }
        // Stops at the first bad field, whose message is the one reported. The two car ranges
        // differ by one: with 8 cars the index runs 0 .. 7, but the count of maxed cars runs 0 ..
        // 8.
        if (!Int(p, "level", 1, int.MaxValue, out int level, out problem)
            || !Int(p, "coins", 0, int.MaxValue, out int coins, out problem)
            || !Int(p, "speedLevel", 1, limits.maxUpgradeLevel, out int speed, out problem)
            || !Int(p, "accelerationLevel", 1, limits.maxUpgradeLevel, out int acceleration, out problem)
            || !Int(p, "controlLevel", 1, limits.maxUpgradeLevel, out int control, out problem)
            || !Int(p, "carIndex", 0, limits.carCount - 1, out int carIndex, out problem)
            || !Int(p, "nMaxedCars", 0, limits.carCount, out int maxed, out problem))
            return false;
        progress = new ProgressData(level, coins, speed, acceleration, control, carIndex, maxed, language);
        return true;
    }

    private static bool TryReadSettings(JsonElement s, GameSettings settings, out string problem)
    {
        if (s.ValueKind != JsonValueKind.Object)
        {
            problem = "its settings are not an object";
            return false;
        }
        if (s.TryGetProperty("language", out var lang))
        {
            if (lang.ValueKind != JsonValueKind.String || ParseLanguageCode(lang.GetString()) is not Language l)
            {
                problem = "its language is neither en nor ru";
                return false;
            }
            settings.language = l;
        }
        if (s.TryGetProperty("volume", out var vol))
        {
            if (vol.ValueKind != JsonValueKind.Number)
            {
                problem = "its volume is not a number";
                return false;
            }
            // Range is not a reason to reject the file: Sanitize below turns 1.5 into 1.
            settings.volume = vol.GetSingle();
        }
        if (!Bool(s, "muted", ref settings.muted, out problem) || !Bool(s, "fullscreen", ref settings.fullscreen, out problem)) return false;
        settings.Sanitize();
        return true;
    }

    private static bool Int(JsonElement o, string name, int min, int max, out int value, out string problem)
    {
        value = 0;
        if (!o.TryGetProperty(name, out var e) || !e.TryGetInt32OrFail(out value))
        {
            problem = name + " is missing or not a whole number";
            return false;
        }
        if (value < min || value > max)
        {
            problem = $"{name} {value} is out of range ({min} .. {max})";
            return false;
        }
        problem = "";
        return true;
    }

    /// <summary>
    /// Unlike Int, a missing key succeeds and leaves the value as it was; only a wrong type fails.
    /// </summary>
    private static bool Bool(JsonElement o, string name, ref bool value, out string problem)
    {
        problem = "";
        if (!o.TryGetProperty(name, out var e)) return true;
        if (e.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
        {
            problem = name + " is not true or false";
            return false;
        }
        value = e.GetBoolean();
        return true;
    }

    /// <summary>
    /// TryGetInt32 throws on a non-number, hence the kind test. Fractions such as 2.5 and numbers
    /// beyond the int range give false.
    /// </summary>
    private static bool TryGetInt32OrFail(this JsonElement e, out int value)
    {
        value = 0;
        return e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out value);
    }

    private static string Checksum(ReadOnlySpan<byte> payload) => Convert.ToHexStringLower(SHA256.HashData(payload));

    /// <summary>
    /// Must stay the inverse of ParseLanguageCode. Any value but English becomes "ru", so a further
    /// language needs a case in both and in GameSettings.Sanitize.
    /// </summary>
    public static string LanguageCode(Language l) => l == Language.English ? "en" : "ru";

    /// <summary>
    /// Exact match only: "EN" or null gives null, which makes the reader reject the file.
    /// </summary>
    public static Language? ParseLanguageCode(string? code) => code switch
    {
        "en" => Language.English,
        "ru" => Language.Russian,
        _ => null,
    };
}
