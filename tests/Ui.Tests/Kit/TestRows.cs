using Ulvenca.Utils.UI;

namespace Ui.Tests.Kit;

/// A row that counts what its set does to it.
internal sealed class TextRow : ElementFor<string>
{
    public int Inits { get; private set; }

    public int Shows { get; private set; }

    public int Clicks { get; private set; }

    public int Bindings { get; private set; }

    public override void Init() => Inits++;

    public override void Show()
    {
        Shows++;
        base.Show();
    }

    protected override void OnClicked() => Clicks++;

    protected override void OnSetUp(string value) => Bindings++;
}

internal sealed class OtherRow : Element;

/// Click handlers passed as fresh method-group delegates of one target.
internal sealed class ClickRecorder
{
    public readonly List<string> Clicked = new();

    public void Add(ElementFor<string> row) => Clicked.Add(row.Value);
}
