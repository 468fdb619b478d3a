using System.Globalization;
using Engine;
using Ulvenca.Core;

namespace Ulvenca.Utils.UI;

/// One row of a board: rank, name, score, and the avatar and value icon where the row has them.
public sealed class LeaderboardEntryView : ElementFor<LeaderboardPlayerEntry>
{
    public Label? displayName;
    public Label? position;
    public Label? score;
    /// Optional.
    public DownloadabeRawImage? avatar;
    /// Optional.
    public Image? valueIcon;

    protected override void OnSetUp(LeaderboardPlayerEntry entry)
    {
        if (displayName) displayName!.Text = entry.DisplayName;
        if (position) position!.Text = entry.Position.ToString(CultureInfo.InvariantCulture);
        if (score) score!.Text = entry.Score.ToString();
        if (avatar)
        {
            // An entry with no picture to download shows its name's initial.
            avatar!.fallbackTexture = DrawnPictures.Avatar(entry.DisplayName);
            avatar.SetUp(entry.Avatar);
        }
        if (valueIcon && entry.ValueIcon) valueIcon!.Sprite = entry.ValueIcon;
    }

    protected override void OnClicked()
    {
    }
}
