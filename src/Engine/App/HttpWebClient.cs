// Engine application services: web GET requests over HTTP, the game's own client.
namespace Engine;

/// <summary>GET requests over HTTP, ten seconds at most each.</summary>
public sealed class HttpWebClient : IWebClient
{
    private static readonly HttpClient s_http = new() { Timeout = TimeSpan.FromSeconds(10) };

    public async Task<WebResult> Get(Uri address)
    {
        try
        {
            using var resp = await s_http.GetAsync(address).ConfigureAwait(false);
            var text = await resp.Content.ReadAsStringAsync().ConfigureAwait(false);
            return new WebResult { Success = resp.IsSuccessStatusCode, StatusCode = (int)resp.StatusCode, Text = text };
        }
        catch (Exception e) { return new WebResult { Error = e.Message }; }
    }
}
