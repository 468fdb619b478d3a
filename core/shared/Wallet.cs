namespace Ulvenca.SharedData;

/// The player's Dravels balance and country as the backend keeps them.
[Serializable]
public struct Wallet
{
    public int rubyCredits;
    public string? country;
}
