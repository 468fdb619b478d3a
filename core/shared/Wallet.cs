namespace Ulvenca.SharedData;

/// The player's Dravels balance and country as the backend keeps them. The backend raises version
/// with every change of the balance; 0 is an answer without one.
[Serializable]
public struct Wallet
{
    public int rubyCredits;
    public string? country;
    public long version;
}
