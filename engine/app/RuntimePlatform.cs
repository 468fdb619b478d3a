namespace Engine;

public enum RuntimePlatform
{
    Android = 0,
    IPhone = 1,
    Other = 2,
}
