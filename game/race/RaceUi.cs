using System.Collections;
using Engine;

/// Every call the race makes into the level's UI manager, in one place. Until the UI manager
/// exists they go to the scene's LevelUiStandIn.
internal static class RaceUi
{
    private static LevelUiStandIn Ui => LevelUiStandIn.Instance!;

    /// The three-step countdown before the race.
    public static IEnumerator GetSetGo() => Ui.GetSetGo();

    public static void ShowHud() => Ui.uIPanel!.SetActive(true);

    public static void HideHud() => Ui.uIPanel!.SetActive(false);

    public static void ShowWinPanel() => Ui.winPanel!.SetActive(true);

    public static void ShowFailPanel() => Ui.failPanel!.SetActive(true);

    public static void HideCrown() => Ui.crownPos!.SetActive(false);

    /// Eliminates the last-ranked runner (the player's qualification asks for it).
    public static void EliminateLast() => Ui.EliminatedTextMethod();

    /// The hit sound of the UI manager: on at an obstacle hit, off at the respawn.
    public static void SetHitSound(bool on) => Ui.aS!.Enabled = on;
}
