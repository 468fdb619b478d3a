using Engine;

/// The loader scene's component: opens the scene of the saved level.
public sealed class levelloader : Behaviour
{
    public const int LevelSceneCount = 30;

    /// Level n opens build index ((n - 1) mod 30) + 1: levels 31, 61, ... open scene 1 again.
    public static int BuildIndexFor(int level)
    {
        var index = (level - 1) % LevelSceneCount;
        if (index < 0) index += LevelSceneCount;
        return index + 1;
    }

    protected override void OnCreated() => Scenes.Load(BuildIndexFor(GameData.CurrentLevel));
}
