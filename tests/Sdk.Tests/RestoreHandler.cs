using Engine;
using Ulvenca.Core;

namespace Sdk.Tests;

/// The host application's replay: pending increments per id, and the questions it was asked.
internal sealed class RestoreHandler : Behaviour, IProgressRestoreHandler
{
    public Dictionary<string, int> Pending { get; } = new();

    public List<string> Asked { get; } = new();

    public void RestoreAchievements(string id, int current, out int pendingIncrements) => Answer("achievement " + id, current, id, out pendingIncrements);

    public void RestoreQuests(string id, int current, out int pendingIncrements) => Answer("quest " + id, current, id, out pendingIncrements);

    private void Answer(string what, int current, string id, out int pendingIncrements)
    {
        Asked.Add(what + " at " + current);
        pendingIncrements = Pending.GetValueOrDefault(id);
    }
}
