using Engine;
using Ulvenca.Core;

namespace Ulvenca.Utils.UI;

/// A board's title in the current language.
public sealed class LeaderboardButton : ElementFor<ILeaderboard>
{
    public Label? nameText;

    protected override void OnSetUp(ILeaderboard value)
    {
        if (nameText) LocalTexts.Show(nameText!, value.GetTitle());
    }

    protected override void OnClicked()
    {
    }
}
