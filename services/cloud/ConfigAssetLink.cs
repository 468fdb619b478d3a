using Engine;
using Ulvenca.Core;

namespace Ulvenca.Playfab;

/// A link to any configuration asset (a module's or another user's), as listed for synchronisation.
[Serializable]
public sealed class ConfigAssetLink : LinkTo<DataAsset>
{
}
