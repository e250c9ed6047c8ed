// Front end: builds the store and developer-page addresses from scene settings. Values are escaped, so an
// identifier or a name with spaces, '&' or '#' cannot add query keys or change the page that opens.
namespace Game;

internal static class StoreLinks
{
    public static string Build(string host, string path, params (string Key, string Value)[] query)
    {
        var sb = new System.Text.StringBuilder(host.TrimEnd('/'));
        sb.Append(path);
        for (var i = 0; i < query.Length; i++)
        {
            sb.Append(i == 0 ? '?' : '&');
            sb.Append(Uri.EscapeDataString(query[i].Key)).Append('=').Append(Uri.EscapeDataString(query[i].Value));
        }
        return sb.ToString();
    }
}
