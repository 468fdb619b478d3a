namespace Engine;

public enum SceneLoadMode
{
    /// Every object of the loaded scenes, except persistent ones, goes; then the new scene is built.
    Single = 0,

    /// The new scene is built beside the loaded ones.
    Additive = 1,
}
