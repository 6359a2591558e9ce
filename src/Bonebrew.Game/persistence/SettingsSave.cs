namespace Bonebrew.Game.Persistence;

public static partial class SaveController
{
    /// <summary>Player settings, under "SETTINGS_DATA".</summary>
    public sealed class SettingsSave : ISaveRecord
    {
        /// <summary>The team palettes a player can choose.</summary>
        public const int PaletteCount = 2;

        public bool musicOn = true;
        public bool soundsOn = true;
        public bool hapticsOn = true;

        /// <summary>The music's volume, 0 to 1; a record from before the volumes existed has none and reads as 1.</summary>
        public float? musicVolume;

        /// <summary>The effects' volume, 0 to 1; missing reads as 1.</summary>
        public float? effectsVolume;

        /// <summary>The music's volume, 0 to 1.</summary>
        public float GetMusicVolume() => Clamp01(musicVolume);

        /// <summary>The effects' volume, 0 to 1.</summary>
        public float GetEffectsVolume() => Clamp01(effectsVolume);

        /// <summary>The window covers the whole screen.</summary>
        public bool fullscreen;

        /// <summary>The team colours: 0 the undead's green against the humans' red, 1 blue against orange (high contrast).</summary>
        public int palette;

        /// <summary>Keys the player moved, by action name (see <c>UI.KeyBindings</c>); an action not listed keeps its usual key.</summary>
        public Dictionary<string, string> keyBindings = [];

        /// <summary>Volumes outside 0 to 1 (or not numbers), an unknown palette and a missing key table, as a hand-edited or damaged file may hold, read as the nearest sound value.</summary>
        public void AfterLoad()
        {
            musicVolume = Clamp01(musicVolume);
            effectsVolume = Clamp01(effectsVolume);
            palette = Math.Clamp(palette, 0, PaletteCount - 1);
            keyBindings ??= [];
        }

        private static float Clamp01(float? value) => value is { } v && float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 1f;
    }
}
