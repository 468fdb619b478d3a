namespace TestSupport;

/// The screens the application must lay out on, with the screen pixels per layout unit that the
/// roots' 1080 x 1920 reference gives each.
internal static class ScreenSizes
{
    public static readonly TheoryData<int, int, float> WithFactors = new()
    {
        { 720, 1280, 720f / 1080f },
        { 1080, 1920, 1f },
        { 1080, 2400, 1f },
        { 1440, 1080, 1080f / 1920f },
        { 1536, 2048, 2048f / 1920f },
    };
}
