using Backend.Local;
using BenchmarkDotNet.Attributes;

namespace Bench;

/// One board kept in memory at 10,000, 100,000 and 1,000,000 players: a post that moves a player
/// (off its old place, onto its new one), a player's place, and the page around it that a
/// leaderboard read around the player answers.
[MemoryDiagnoser]
public class RankBoardBench
{
    private const int Posts = 4096;

    private RankBoard _board = null!;
    private Standing[] _posts = null!;
    private int _next;
    private long _tick;

    [Params(10_000, 100_000, 1_000_000)]
    public int Players;

    [GlobalSetup]
    public void Setup()
    {
        var random = new Random(3);
        _board = new RankBoard(Enumerable.Range(0, Players).Select(i => new Standing(Id(i), random.Next(0, 5_000), i)));
        _posts = Enumerable.Range(0, Posts).Select(_ => new Standing(Id(random.Next(Players)), random.Next(0, 5_000), 0)).ToArray();
        _tick = Players;
    }

    [Benchmark(Baseline = true)]
    public int Post()
    {
        var post = _posts[_next++ & (Posts - 1)];
        _board.Set(post with { Updated = ++_tick });
        return _board.Count;
    }

    [Benchmark]
    public int Place() => _board.PlaceOf(_posts[_next++ & (Posts - 1)]);

    [Benchmark]
    public int PageAroundPlayer()
    {
        var place = _board.PlaceOf(_posts[_next++ & (Posts - 1)]);
        return _board.Slice(Math.Max(0, place - 4), 10).Count;
    }

    private static string Id(int i) => i.ToString("X16");
}
