using Engine;
using Ulvenca.Core;

namespace Ulvenca.Utils.UI;

/// Fills an optional label with a profile's name once it arrives; a later fill or clear wins
/// over a name that is still on its way.
internal sealed class ProfileName
{
    private const string Waiting = "...";

    private int _version;

    public void Show(Label? label, FacebookProfile? profile)
    {
        var version = ++_version;
        if (!label) return;
        label!.Text = Waiting;
        if (profile == null || profile.Name == null) return;
        profile.Name.Done(name =>
        {
            if (version == _version && label) label.Text = name;
        });
    }

    public void Clear(Label? label)
    {
        _version++;
        if (label) label!.Text = "";
    }
}
