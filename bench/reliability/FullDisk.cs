using System.Diagnostics;
using System.Text;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Backend.Local;

namespace Bench.Reliability;

/// A server whose disk fills under it (a small file system of its own, filled to the last byte):
/// every write fails, and what the device is told must name no internal detail, only a failure id
/// that the server's log names beside the detail. Once room is made again, writes succeed again.
/// Mounting needs root; without it the case is left out.
internal static partial class FullDisk
{
    private const int Balance = 1000;

    /// Failures: answers that told of a failure; Leaks: those that named an internal detail;
    /// Traced: those whose failure id the server's log names.
    public sealed record Result(int Failures, int Leaks, int Traced, bool ServedAfter);

    [GeneratedRegex(@"\(failure ([0-9A-F]{8})\)")]
    private static partial Regex FailureId();

    private static readonly string[] Internal = ["SQLite", "disk is full", "database or disk", "SqliteException", "   at "];

    public static async Task<Result?> Run(string dll, string seedFile)
    {
        if (!Environment.IsPrivilegedProcess || !OperatingSystem.IsLinux()) return null;
        var mount = Directory.CreateTempSubdirectory("full-disk-").FullName;
        if (!Command("mount", "-t", "tmpfs", "-o", "size=8m", "tmpfs", mount)) return null;
        try
        {
            using (var backend = new LocalBackend(new LocalBackendOptions { DataDirectory = mount, TitleId = Wire.TitleId }))
            {
                backend.Handle("LoginWithCustomID", null, Encoding.UTF8.GetBytes(
                    $"{{\"TitleId\":\"{Wire.TitleId}\",\"CustomId\":\"full-disk\",\"CreateAccount\":true}}"));
                backend.TryChangeBalance(backend.FindPlayerByCustomId("full-disk")!, ServiceFunctions.CreditsCurrency, Balance, out _);
            }
            using var server = new ServerProcess(mount, seedFile, dll);
            server.Start();
            using var wire = new Wire(server.Address);
            if (!await wire.Login("full-disk")) throw new InvalidOperationException("no login before the disk filled");
            var filler = Path.Combine(mount, "filler");
            Fill(filler);

            var answers = new List<string>();
            for (var i = 0; i < 200 && answers.Count < 12; i++)
            {
                var (_, spend) = await wire.Post("ExecuteCloudScript", """{"FunctionName":"SpendDravels","FunctionParameter":{"amount":1}}""");
                var (_, write) = await wire.Post("UpdateUserData", new JsonObject { ["Data"] = new JsonObject { ["k" + i] = new string('x', 64 * 1024) } }.ToJsonString());
                foreach (var envelope in new[] { spend, write })
                {
                    var text = envelope?.ToJsonString() ?? "";
                    if (envelope?["error"] != null || envelope?["data"]?["Error"] != null) answers.Add(text);
                }
            }
            File.Delete(filler);
            var servedAfter = (await wire.Post("ExecuteCloudScript", """{"FunctionName":"SpendDravels","FunctionParameter":{"amount":1}}""")).Envelope?["data"]?["FunctionResult"]?["code"] is { } code
                && (int)code == 200;
            server.Kill();
            string log;
            lock (server.Problems) log = string.Join("\n", server.Problems);
            var leaks = answers.Count(a => Internal.Any(detail => a.Contains(detail, StringComparison.Ordinal)));
            var traced = answers.Count(a => FailureId().Match(a) is { Success: true } id && log.Contains(id.Value, StringComparison.Ordinal));
            foreach (var answer in answers.Where(a => Internal.Any(detail => a.Contains(detail, StringComparison.Ordinal))).Take(2))
                Console.WriteLine("  told the device: " + (answer.Length > 200 ? answer[..200] + "..." : answer));
            return new Result(answers.Count, leaks, traced, servedAfter);
        }
        finally
        {
            Command("umount", "-l", mount);
            Directory.Delete(mount, recursive: true);
        }
    }

    // Writes until the file system has no byte left.
    private static void Fill(string path)
    {
        var block = new byte[4096];
        try
        {
            using var file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0);
            while (true) file.Write(block);
        }
        catch (IOException)
        {
            // Full.
        }
    }

    private static bool Command(string name, params string[] args)
    {
        using var process = Process.Start(new ProcessStartInfo(name, args) { RedirectStandardError = true })!;
        process.WaitForExit();
        return process.ExitCode == 0;
    }
}
