using Engine;

namespace TestSupport;

/// <summary>A web client that answers every request at once with what a function says, so that no test contacts a network.</summary>
public sealed class AnsweringWebClient(Func<Uri, WebResult> answer) : IWebClient
{
    public Task<WebResult> Get(Uri address) => Task.FromResult(answer(address));
}
