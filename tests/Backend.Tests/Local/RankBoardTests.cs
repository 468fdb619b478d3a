/*
 * Drives a RankBoard and a plain dictionary through the same random operations and compares their
 * answers after each step. The dictionary is sorted afresh with Standing.RankOrder every time, so
 * it serves as the slow but obvious reference. Each seed is fixed, so a failing run repeats
 * exactly.
 */
using Backend.Local;

namespace Backend.Tests.Local;

public sealed class RankBoardTests
{
    /// Random posts, repeats and removals with many ties, checked after each step against the
    /// plainest board there is: every standing sorted in rank order.
    [Theory]
    [InlineData(0, 1)]
    [InlineData(300, 7)]
    [InlineData(3000, 11)]
    public void A_board_answers_places_and_slices_as_the_sorted_standings_do(int startPlayers, int seed)
    {
        var random = new Random(seed);
        var model = new Dictionary<string, Standing>();
        // Only 8 times 4 value pairs exist, so 3000 players must share many of them.
        Standing Any(string player) => new(player, random.Next(8), random.Next(4));
        for (var i = 0; i < startPlayers; i++) model["p" + i] = Any("p" + i);
        // A player listed twice keeps the later standing.
        var board = new RankBoard(model.Keys.Take(5).Select(Any).Concat(model.Values));
        // The 200 extra names start off the board, so removals also meet absent players, and the
        // empty board has someone to add.
        var players = Enumerable.Range(0, startPlayers + 200).Select(i => "p" + i).ToArray();

        for (var step = 0; step < 2000; step++)
        {
            var player = players[random.Next(players.Length)];
            switch (random.Next(10))
            {
                case < 6:
                    var standing = Any(player);
                    board.Set(standing);
                    model[player] = standing;
                    break;
                case < 8:
                    board.Remove(player);
                    model.Remove(player);
                    break;
                default:
                    if (model.TryGetValue(player, out var same)) board.Set(same);
                    break;
            }
            var sorted = model.Values.Order(Standing.RankOrder).ToList();
            Assert.Equal(sorted.Count, board.Count);
            var probe = Any(players[random.Next(players.Length)]);
            // A place is the number of standings strictly ahead, so the leader has place 0. The
            // probe need not be a standing the board holds.
            Assert.Equal(sorted.Count(s => Standing.RankOrder.Compare(s, probe) < 0), board.PlaceOf(probe));
            // The start may be as high as the count plus one, where the slice has to come back
            // empty.
            var start = random.Next(sorted.Count + 2);
            var count = random.Next(1, 12);
            Assert.Equal(sorted.Skip(start).Take(count), board.Slice(start, count));
            Assert.Equal(model.TryGetValue(player, out var kept), board.TryGet(player, out var found));
            Assert.Equal(kept, found);
        }
        Assert.Equal(model.Values.Order(Standing.RankOrder), board.Slice(0, model.Count + 1));
    }
}
