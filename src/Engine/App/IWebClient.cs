// Engine application services: who makes a web GET request for AppServices.WebGet. The game uses HTTP; a
// test hands in a client of its own, so that no test contacts a network.
namespace Engine;

/// <summary>Makes the web GET requests of <see cref="AppServices.WebGet"/>.</summary>
public interface IWebClient
{
    /// <summary>Gets an http or https address. The task may be complete already; a failure is a result with its <c>Error</c>, not a throw.</summary>
    Task<WebResult> Get(Uri address);
}
