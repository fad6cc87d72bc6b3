using LiveOpsServer;
using TeskDunmo.Foundation.Http;
using TeskDunmo.Tests.Support;

namespace TeskDunmo.Tests.Foundation;

public sealed class HttpRequestTests
{
    [Fact]
    public async Task RawResult_RefusesAnErrorPage()
    {
        await using var server = await LoopbackServer.StartAsync();
        using var harness = new SdkHarness();
        harness.Install();
        server.Script(new ScriptStep { Status = 404, Body = "not here", ContentType = "text/plain" }, "/files/x.bin");

        var request = HttpRequestBuilder.GetRaw(server.BaseAddress + "/files/x.bin").Build();
        var failure = await Assert.ThrowsAsync<HttpRequestExecutionException>(() => request.ExecuteAsync(CancellationToken.None));

        Assert.Equal(HttpRequestFailureCause.NonSuccessStatusCode, failure.Cause);
        Assert.Equal(System.Net.HttpStatusCode.NotFound, failure.StatusCode);
        Assert.Equal(1, failure.AttemptsMade);
    }

    [Fact]
    public async Task CallerCancellingDuringARetryDelay_EndsWithCancellation()
    {
        await using var server = await LoopbackServer.StartAsync();
        using var harness = new SdkHarness();
        harness.Install();
        server.Answer("{}", status: 500, repeat: 3);
        using var cancel = new CancellationTokenSource();

        var running = HttpRequestBuilder.Post<object>(server.BaseAddress + LiveOpsServerApp.ConfigPath).SetRetries(2).UseTime(harness.Time).Build().ExecuteAsync(cancel.Token);
        Assert.True(harness.Time.WaitForPendingDelay(d => d == TimeSpan.FromSeconds(3.25), TimeSpan.FromSeconds(10)));
        await cancel.CancelAsync();

        var failure = await Assert.ThrowsAsync<HttpRequestExecutionException>(() => running);
        Assert.Equal(HttpRequestFailureCause.Cancellation, failure.Cause);
        Assert.Equal(1, server.ConfigRequests);
    }
}
