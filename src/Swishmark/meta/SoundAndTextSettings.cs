using Swishmark.Engine;
using Swishmark.Engine.Audio;
using Swishmark.Engine.Prefs;
using Swishmark.Engine.Scenes;

namespace Swishmark.Meta;

/// <summary>
/// The music and effects volumes and the text size, as the preferences hold them: "MusicVolume" and
/// "EffectsVolume" in decibels (0, full, by default; each under the master "Volume"), and "TextSize" in per
/// cent of the texts' own size (100, 125 or 150). They take effect wherever the game starts (the menu or a
/// match straight away); a value the game cannot use (another number, not a number) reads as the default.
/// </summary>
public static class SoundAndTextSettings
{
    public const string MusicVolumeKey = "MusicVolume", EffectsVolumeKey = "EffectsVolume", TextSizeKey = "TextSize";

    /// <summary>A channel's volume when none is stored: full, so the master volume alone decides, as before there were channels.</summary>
    public const float DefaultChannelVolume = 0f;

    public const int DefaultTextSize = 100;

    /// <summary>The text sizes on offer, in per cent.</summary>
    public static IReadOnlyList<int> TextSizes { get; } = [100, 125, 150];

    /// <summary>The stored volume of a channel, within the sliders' range; null when none is stored or it is no number.</summary>
    public static float? StoredChannelVolume(string key)
    {
        if (!Preferences.HasKey(key)) return null;
        var stored = Preferences.GetFloat(key, float.NaN);
        if (!float.IsFinite(stored))
        {
            Log.Write($"Settings: {key} is not a number; using the default");
            return null;
        }
        return Math.Clamp(stored, Settings.SliderMin, Settings.SliderMax);
    }

    /// <summary>The stored text size; null when none is stored or it is not one on offer.</summary>
    public static int? StoredTextSize()
    {
        if (!Preferences.HasKey(TextSizeKey)) return null;
        var stored = Preferences.GetInt(TextSizeKey, -1);
        if (TextSizes.Contains(stored)) return stored;
        Log.Write($"Settings: {TextSizeKey} is not one of {string.Join(", ", TextSizes)}; using {DefaultTextSize}");
        return null;
    }

    /// <summary>Gives the mixer the channels' stored volumes and the interface the stored text size.</summary>
    public static void Apply(GameServices services)
    {
        ApplyChannel(services.Mixer, AudioMixer.MusicVolume, StoredChannelVolume(MusicVolumeKey) ?? DefaultChannelVolume);
        ApplyChannel(services.Mixer, AudioMixer.EffectsVolume, StoredChannelVolume(EffectsVolumeKey) ?? DefaultChannelVolume);
        ApplyTextSize(services, StoredTextSize() ?? DefaultTextSize);
    }

    public static void ApplyChannel(AudioMixer mixer, string parameter, float decibels) => mixer.SetFloat(parameter, decibels);

    public static void ApplyTextSize(GameServices services, int percent) => services.TextScale = percent / 100f;
}
