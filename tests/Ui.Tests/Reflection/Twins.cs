// Two types with one simple name, and one type without a namespace, for the name lookup.
namespace Ui.Tests.Reflection.Left
{
    internal sealed class ExposeTwin;
}

namespace Ui.Tests.Reflection.Right
{
    internal sealed class ExposeTwin;
}

internal sealed class ExposeGlobalProbe;
