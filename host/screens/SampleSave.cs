using Ulvenca.Core;

namespace Host.Screens;

/// A cloud save made of the game's own values, for the tour's look at the cloud-save pop-up.
internal sealed class SampleSave(long savedAt) : ICloudSave
{
    public long SaveTimestamp => savedAt;

    public IEnumerable<(string, string)> GetValuesDescription() =>
    [
        ("save_level", GameData.CurrentLevel.ToString(System.Globalization.CultureInfo.InvariantCulture)),
        ("save_coins", GameData.Coins.ToString(System.Globalization.CultureInfo.InvariantCulture)),
        ("save_speed_upgrades", GameData.SpeedUpgradedTimes.ToString(System.Globalization.CultureInfo.InvariantCulture)),
        ("save_lives", GameData.LivesMax.ToString(System.Globalization.CultureInfo.InvariantCulture)),
    ];
}
