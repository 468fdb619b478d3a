using System.Net.Http.Headers;
using System.Text;

namespace Bench.Reliability;

/// A device that opens a connection of its own for every call (a phone whose connections do not
/// survive its sleep), logging in each time: what an attack that holds connections shuts out first.
internal static class NewcomerClient
{
    public sealed record Tally(int Answered, int Calls)
    {
        public double Share => Calls == 0 ? 0 : (double)Answered / Calls;

        public override string ToString() => $"{Answered}/{Calls} ({100 * Share:F0}%)";
    }

    /// Calls one after another, a short pause between them, until stop.
    public static async Task<Tally> Run(Uri server, CancellationToken stop)
    {
        using var http = new HttpClient(new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.Zero }) { Timeout = TimeSpan.FromSeconds(10) };
        int answered = 0, calls = 0;
        while (!stop.IsCancellationRequested)
        {
            calls++;
            using var message = new HttpRequestMessage(HttpMethod.Post, new Uri(server, "Client/LoginWithCustomID"))
            {
                Content = new StringContent($"{{\"TitleId\":\"{Wire.TitleId}\",\"CustomId\":\"newcomer\",\"CreateAccount\":true}}",
                    Encoding.UTF8, new MediaTypeHeaderValue("application/json")),
            };
            message.Headers.ConnectionClose = true;
            try
            {
                using var response = await http.SendAsync(message, CancellationToken.None);
                if ((int)response.StatusCode == 200) answered++;
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException)
            {
                // Refused, reset or timed out: not answered.
            }
            await Task.Delay(100, CancellationToken.None);
        }
        return new Tally(answered, calls);
    }
}
