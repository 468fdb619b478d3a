using Engine;

namespace Ulvenca.Utils.UI;

/// One value of a cloud save: its localized name and its text as the save gives it.
public sealed class CloudSaveValueDescription : ElementFor<(string, string)>
{
    public Label? nameText;
    public Label? valueText;

    protected override void OnSetUp((string, string) v)
    {
        if (nameText) LocalTexts.Show(nameText!, v.Item1);
        if (valueText) valueText!.Text = v.Item2;
    }

    protected override void OnClicked()
    {
    }
}
