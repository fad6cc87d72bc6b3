/*
 * Guards two protections of the local server: it listens only on loopback addresses unless a flag
 * allows more, and its request log leaves out the token a client sends. The address rule is tested
 * on its own and through the app's build step; the log is tested over real HTTP against a running
 * loopback server.
 */
using System.Net.Http.Json;
using LiveOpsServer;
using TeskDunmo.Tests.Support;

namespace TeskDunmo.Tests.LiveOpsServer;

public sealed class LiveOpsServerAppTests
{
    /// <summary>
    /// The result is null when all entries in the semicolon-separated list are loopback, otherwise
    /// the refused entry as written. Wildcards and text that cannot be read as an address count as
    /// refused.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1:5080", null)]
    [InlineData("http://localhost:5080", null)]
    [InlineData("http://[::1]:5080", null)]
    [InlineData("http://127.0.0.1:5080;http://0.0.0.0:5081", "http://0.0.0.0:5081")]
    [InlineData("http://*:5080", "http://*:5080")]
    [InlineData("http://+:5080", "http://+:5080")]
    [InlineData("http://[::]:5080", "http://[::]:5080")]
    [InlineData("http://192.168.1.20:5080", "http://192.168.1.20:5080")]
    [InlineData("not an address", "not an address")]
    public void OnlyLoopbackAddresses_AreAccepted(string urls, string? refused) =>
        Assert.Equal(refused, LiveOpsServerApp.NonLoopbackAddress(urls));

    [Fact]
    public void WildcardAddress_IsRefusedUnlessAllowed()
    {
        var e = Assert.Throws<ArgumentException>(() => LiveOpsServerApp.Build(["--urls", "http://0.0.0.0:0"]));
        // The message has to name the flag, so that whoever is refused learns how to allow the
        // address.
        Assert.Contains(LiveOpsServerApp.AllowRemoteFlag, e.Message);

        var allowed = LiveOpsServerApp.Build(["--urls", "http://0.0.0.0:0", LiveOpsServerApp.AllowRemoteFlag]);
        Assert.NotNull(allowed);
    }

    [Fact]
    public async Task RequestLog_NeverShowsTheToken()
    {
        await using var server = await LoopbackServer.StartAsync();
        using var http = new HttpClient();
        await http.PostAsync(server.BaseAddress + LiveOpsServerApp.ConfigPath, JsonContent.Create(new { token_id = "secret-token", device_id = "d1" }));

        var log = await http.GetStringAsync(server.BaseAddress + "/_admin/requests");

        Assert.DoesNotContain("secret-token", log);
        // Finding the device id proves the request was logged; without this, an empty log would
        // pass the check above.
        Assert.Contains("d1", log);
    }
}
