using Engine;
using Host.Autopilot;
using Ulvenca.Utils.UI;

namespace Host.Tests;

[Collection(StaticStateCollection.Name)]
public sealed class WindowAnswersTests
{
    [Fact]
    public void A_window_that_keeps_coming_back_is_answered_a_few_times_a_level_then_left_and_that_is_told_once()
    {
        using var world = new World(new WorldOptions { LogToConsole = false });
        var popUp = new Node("popUp").AddComponent<PopUpWindow>();
        var consent = new Node("consent").AddComponent<PrivacyPolicyWindow>();
        var told = new StringWriter();
        var answers = new WindowAnswers(told);

        var answered = 0;
        while (answers.Allows(popUp) && answered < 100)
        {
            answers.Answered(popUp);
            answered++;
        }
        Assert.False(answers.Allows(popUp));

        Assert.Equal(WindowAnswers.PerLevel, answered);
        Assert.True(answers.Allows(consent));
        Assert.Equal(["PopUpWindow keeps coming back; left unanswered for the rest of the level"], told.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
        answers.NewLevel();
        Assert.True(answers.Allows(popUp));
    }
}
