namespace Bonebrew.Game.Persistence;

public static partial class SaveController
{
    /// <summary>Player settings, under "SETTINGS_DATA".</summary>
    public sealed class SettingsSave
    {
        public bool musicOn = true;
        public bool soundsOn = true;
        public bool hapticsOn = true;
    }
}
