using System.Globalization;
using Engine;

public sealed partial class UpgradesMenu
{
    /// One row of the shop: what it gives now, what the next step costs, and its button.
    [Serializable]
    public sealed class Upgrade
    {
        public Color maxUpgradesColor;
        public Color notEnoughColor;
        public Label UpgradeCurrentText = null!;
        public Label UpgradeCostText = null!;
        public Button UpgradeButton = null!;
        public Image UpgradeButtonBg = null!;
        public float costGrowSpeed = 1.4f;

        private Color _normalColor;

        /// Also keeps the button's own colour, which an affordable row shows again.
        public void SetColors(Color maxUpgradesColor, Color notEnoughColor)
        {
            this.maxUpgradesColor = maxUpgradesColor;
            this.notEnoughColor = notEnoughColor;
            _normalColor = UpgradeButtonBg.Color;
        }

        /// The base cost times the grow factor to the power of the count, rounded up.
        public int Cost(int upgradedTimes, int baseCost) => MathUtil.CeilToInt(MathF.Pow(costGrowSpeed, upgradedTimes) * baseCost);

        public void UpdateText(int upgradedTimes, int upgradedTimesMax, int baseCost, int baseTextValue)
        {
            UpgradeCurrentText.Text = string.Format(CultureInfo.InvariantCulture, "{0}", baseTextValue + upgradedTimes * 10 / upgradedTimesMax);
            if (upgradedTimes > upgradedTimesMax)
            {
                UpgradeCostText.Text = "Max";
                UpgradeButtonBg.Color = maxUpgradesColor;
                UpgradeButton.Interactable = false;
                return;
            }
            var cost = Cost(upgradedTimes, baseCost);
            UpgradeCostText.Text = string.Format(CultureInfo.InvariantCulture, "{0}", cost);
            // A row that became affordable again (coins won since) takes its button back.
            var affordable = GameData.Coins >= cost;
            UpgradeButtonBg.Color = affordable ? _normalColor : notEnoughColor;
            UpgradeButton.Interactable = affordable;
        }
    }
}
