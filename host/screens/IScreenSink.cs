namespace Host.Screens;

/// Where the screen tour hands each screen once it has come in: the screen is live in the
/// current world while Take runs.
internal interface IScreenSink
{
    /// Number counts the screens of the tour from 1; name says what is on the screen; race counts
    /// the tour's races from 1, 0 for a screen outside a race.
    void Take(int number, string name, int race);
}
