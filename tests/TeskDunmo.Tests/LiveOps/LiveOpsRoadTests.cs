/*
 * Drives the SDK from its start to the applied values against a scripted loopback server. A test
 * scripts answers on _server, starts an SdkHarness with its address, and then checks the requests
 * sent, the values in Config.DvrDatabase, the log and the cache files. Retry delays and the wait
 * before a refetch run on the harness's manual clock, so tests can check them to the millisecond.
 * A second harness given the first one's data folder but no server address plays the next, offline
 * start.
 */
using LiveOpsServer;
using TeskDunmo.Facade;
using TeskDunmo.Foundation;
using TeskDunmo.LiveOps;
using TeskDunmo.Parvex;
using TeskDunmo.Tests.Support;
using static TeskDunmo.Tests.Support.OverridesFileBuilder;

namespace TeskDunmo.Tests.LiveOps;

/// <summary>The live-ops road against the stand-in server on loopback.</summary>
public sealed class LiveOpsRoadTests : IAsyncLifetime
{
    /// <summary>
    /// xUnit awaits InitializeAsync before each test method and makes a new instance for each, so
    /// tests see it set and share no scripted answers.
    /// </summary>
    private LoopbackServer _server = null!;

    public async Task InitializeAsync() => _server = await LoopbackServer.StartAsync();

    public async Task DisposeAsync() => await _server.DisposeAsync();

    [Fact]
    public void FirstFetch_SendsExactlyTheExpectedBody()
    {
        using var harness = new SdkHarness(_server.BaseAddress, accessToken: "test-token");
        _server.Answer(LoopbackServer.ConfigAnswer("{\"IS_INTERVAL\": 45}"));

        harness.StartAndDrive();

        var request = Assert.Single(_server.State.Requests);
        Assert.Equal("application/json; charset=utf-8", request.ContentType);
        // The body is compared as one string, so the order of the properties counts too, as does
        // sending environment as null and the empty lists instead of leaving them out.
        Assert.Equal(
            "{\"user_agent\":\"OTHER\",\"app_version\":\"1.2.3\",\"token_id\":\"test-token\",\"debug\":{\"show_validation_details\":false},"
            + "\"current_config_groups\":[],\"device_id\":\"" + harness.StoredUserId + "\",\"attributes\":{},\"environment\":null}",
            request.Body);
        // The 30 is the default the game passes; getting 45 shows that the fetched value wins over
        // it.
        Assert.Equal(45, Config.DvrDatabase.Ints.GetOrCreate("IS_INTERVAL", 30).Value);
        Assert.Equal(ConfigSource.Remote, LiveOpsService.Instance.ConfigInfo.Source);
    }

    [Fact]
    public void ServerAlways503_IsAskedThreeTimes_AfterTheRetryDelays()
    {
        using var harness = new SdkHarness(_server.BaseAddress);
        _server.Script(new ScriptStep
        {
            Status = 503,
            Body = "{\"status\":\"busy\",\"message\":\"later\"}",
            Repeat = 3,
            Headers = new() { ["Set-Cookie"] = "session=secret-cookie" },
        });
        var requests = new List<EngineRequestEvent>();
        // Installed ahead of the start so that the handler below is in place before the first
        // request is reported.
        harness.Install();
        AnalyticsEventTracker.EventTracked += e => requests.AddRange(e is EngineRequestEvent r ? [r] : []);

        harness.StartAndDrive();

        Assert.Equal(3, _server.ConfigRequests);
        // Two retries wait 3.25 s and 4.5 s, together 7.75 s. The event below reports the same
        // span as 7750 ms, once for all three attempts.
        Assert.Equal(TimeSpan.FromSeconds(3.25 + 4.5), harness.Time.Elapsed);
        var reported = Assert.Single(requests);
        Assert.False(reported.Success);
        Assert.Equal(7750, reported.RequestTimeMilliseconds);
        Assert.Equal("Error code 503: Service Unavailable", reported.Error);
        Assert.True(harness.Log.Has(LogLevel.Error, "Failed to fetch config. "));
        // A failed fetch must still finish the start, or the game would wait for ever.
        Assert.True(Config.Initialized);
    }

    [Fact]
    public void NotFound_IsAskedOnce()
    {
        using var harness = new SdkHarness(_server.BaseAddress);
        _server.Answer("{\"status\":\"missing\",\"message\":\"no such app\"}", status: 404);

        harness.StartAndDrive();

        Assert.Equal(1, _server.ConfigRequests);
        // A 404 is not retried, so no delay was waited out and the clock has not moved.
        Assert.Equal(TimeSpan.Zero, harness.Time.Elapsed);
        Assert.True(harness.Log.Has(LogLevel.Error, "Failed to fetch config. "));
    }

    [Fact]
    public void OkAnswerInPlainText_IsRejected()
    {
        using var harness = new SdkHarness(_server.BaseAddress);
        // The body itself is a good answer; the content type alone makes it unusable.
        _server.Answer(LoopbackServer.ConfigAnswer("{\"X\": 9}"), contentType: "text/plain");

        harness.StartAndDrive();

        Assert.Equal(0, Config.DvrDatabase.Ints.GetOrCreate("X", 0).Value);
        Assert.True(harness.Log.Has(LogLevel.Error, "Could not find a suitable deserializer for content type 'text/plain"));
        // With no cache file and no usable answer, the source stays the embedded configuration.
        Assert.Equal(ConfigSource.Embedded, LiveOpsService.Instance.ConfigInfo.Source);
    }

    [Fact]
    public void FetchedAnswer_IsTheStartOfTheNextOfflineRun()
    {
        using var online = new SdkHarness(_server.BaseAddress);
        _server.Answer(LoopbackServer.ConfigAnswer("{\"X\": 7}"));
        online.StartAndDrive();
        Assert.Equal(7, Config.DvrDatabase.Ints.GetOrCreate("X", 0).Value);

        // No server address is passed, so the 7 read below can come from nothing but the cache
        // file.
        using var offline = new SdkHarness(dataFolder: online.DataFolder);
        offline.StartAndDrive();

        Assert.Equal(7, Config.DvrDatabase.Ints.GetOrCreate("X", 0).Value);
        Assert.Equal(ConfigSource.LocalCache, LiveOpsService.Instance.ConfigInfo.Source);
    }

    [Fact]
    public void AValueOfAKindTheGameCannotUse_KeepsItsLastGoodValue_InTheGameAndInTheCache()
    {
        using var online = new SdkHarness(_server.BaseAddress);
        online.WriteCache(SdkHarness.Answer("{\"IS_INTERVAL\": 12, \"ENEMY_CONFIG\": \"{}\", \"X\": 1}"));
        // IS_INTERVAL and START_LEVEL are read as integers but arrive as a string and a boolean,
        // and ENEMY_CONFIG is read as a string but arrives as a number. X is of the right kind and
        // must change from 1 to 2.
        _server.Answer(LoopbackServer.ConfigAnswer("{\"IS_INTERVAL\": \"abc\", \"ENEMY_CONFIG\": 5, \"X\": 2, \"START_LEVEL\": true}"));
        online.Install();
        // These reads tell the database the kind of each variable, which the answer is then
        // checked against, so they come after Install and before the start.
        ReadAsTheGameDoes();

        online.StartAndDrive();

        // The other variables of the answer apply; each refused one is named.
        Assert.Equal((12, "{}", 2, 9), Values());
        // START_LEVEL was not in the cache, so the value it keeps is the 9 given by the game's own
        // read.
        foreach (var name in new[] { "IS_INTERVAL", "ENEMY_CONFIG", "START_LEVEL" })
            Assert.True(online.Log.Has(LogLevel.Warning, $"The remote value \"{name}\" is read as "), name);
        var cached = File.ReadAllText(Path.Combine(online.CacheFolder, "remote-config-cache.json"));
        // The cache must hold the kept value in place of the refused one, or the next offline
        // start would lose it.
        Assert.DoesNotContain("abc", cached);

        // The next start, offline, begins on the last good values, not on the built-in ones.
        using var offline = new SdkHarness(dataFolder: online.DataFolder);
        offline.Install();
        ReadAsTheGameDoes();
        offline.StartAndDrive();
        Assert.Equal((12, "{}", 2, 9), Values());
        Assert.Equal(ConfigSource.LocalCache, LiveOpsService.Instance.ConfigInfo.Source);
    }

    /// <summary>
    /// Registers each variable with its kind and built-in value. Values passes the same defaults,
    /// so keep the two in step.
    /// </summary>
    private static void ReadAsTheGameDoes()
    {
        var db = Config.DvrDatabase;
        db.Ints.GetOrCreate("IS_INTERVAL", 30);
        db.Strings.GetOrCreate("ENEMY_CONFIG", "built-in");
        db.Ints.GetOrCreate("X", 0);
        db.Ints.GetOrCreate("START_LEVEL", 9);
    }

    private static (int, string, int, int) Values()
    {
        var db = Config.DvrDatabase;
        return (db.Ints.GetOrCreate("IS_INTERVAL", 30).Value, db.Strings.GetOrCreate("ENEMY_CONFIG", "built-in").Value,
            db.Ints.GetOrCreate("X", 0).Value, db.Ints.GetOrCreate("START_LEVEL", 9).Value);
    }

    /// <summary>
    /// Each row gives a label, the server's step and the start of the expected log line. Answers
    /// that cannot be read log a failed fetch, while those that parse but cannot be applied log a
    /// config error. Some rows carry a usable X, such as 6, next to the broken part, so an answer
    /// applied halfway would show. The dropped connection is repeated three times because it is
    /// retried.
    /// </summary>
    public static TheoryData<string, ScriptStep, string> BadAnswers => new()
    {
        { "malformed JSON", new ScriptStep { Body = "{\"config_groups\": [" }, "Failed to fetch config. " },
        { "wrong types", new ScriptStep { Body = "{\"config_groups\": 5}" }, "Failed to fetch config. " },
        { "group content not an object", new ScriptStep { Body = LoopbackServer.ConfigAnswer("[1, 2]") }, "Config error: " },
        { "huge body", new ScriptStep { BodyBytes = 9 * 1024 * 1024 }, "Failed to fetch config. " },
        { "bad base64", new ScriptStep { Body = LoopbackServer.ConfigAnswer("{\"X\": 6}", extra: "\"segmentation\":{\"segment_bit_array\":\"A\"},") }, "Config error: " },
        { "dropped connection", new ScriptStep { Drop = true, Repeat = 3 }, "Failed to fetch config due to network error: " },
        { "no general group", new ScriptStep { Body = "{\"config_groups\":[{\"id\":\"other\",\"type\":\"other\",\"hash\":\"o1\",\"conf\":{\"X\":1}}]}" }, "Config error: " },
        { "integer beyond 32 bits", new ScriptStep { Body = LoopbackServer.ConfigAnswer("{\"Y\": 1, \"X\": 99999999999999999999}") }, "Config error: " },
        { "value of no supported kind", new ScriptStep { Body = LoopbackServer.ConfigAnswer("{\"X\": 6, \"Y\": null}") }, "Config error: " },
    };

    [Theory]
    [MemberData(nameof(BadAnswers))]
    public void BadServerInput_KeepsTheLastGoodValuesAndTheCache(string what, ScriptStep step, string logged)
    {
        using var harness = new SdkHarness(_server.BaseAddress);
        // The last good value is 5, which differs from the X of every bad answer as well as from
        // the default 0.
        harness.WriteCache(SdkHarness.Answer("{\"X\": 5}"));
        var cacheFile = Path.Combine(harness.CacheFolder, "remote-config-cache.json");
        var before = File.ReadAllText(cacheFile);
        _server.Script(step);

        harness.StartAndDrive();

        Assert.True(Config.Initialized, what);
        Assert.Equal(5, Config.DvrDatabase.Ints.GetOrCreate("X", 0).Value);
        // Rows log at different levels, so Warning and above is accepted. Matching the start alone
        // leaves out the details that follow it.
        Assert.True(harness.Log.Lines.Any(l => l.Level >= LogLevel.Warning && l.Message.StartsWith(logged, StringComparison.Ordinal)), what);
        // Comparing the whole text shows that the bad answer did not touch the cache, even where X
        // would read the same.
        Assert.Equal(before, File.ReadAllText(cacheFile));
    }

    [Fact]
    public void HangingServer_TimesOutEachAttempt_AndPlaysOn()
    {
        using var harness = new SdkHarness(_server.BaseAddress);
        harness.WriteCache(SdkHarness.Answer("{\"X\": 5}"));
        // Enough for the first attempt and two retries, each of which has to end by its own
        // timeout.
        _server.Script(new ScriptStep { Hang = true, Repeat = 3 });

        harness.StartAndDrive(requestsReached: () => _server.ConfigRequests);

        Assert.Equal(3, _server.ConfigRequests);
        // A timeout is logged as a network error and a warning, not as the error a refused answer
        // gives.
        Assert.True(harness.Log.Has(LogLevel.Warning, "Failed to fetch config due to network error: "));
        Assert.Equal(5, Config.DvrDatabase.Ints.GetOrCreate("X", 0).Value);
    }

    [Fact]
    public void OverridesFile_ResolvesThePlayersSegment_AndIsCachedForTheNextRun()
    {
        // Segment 0 sets X to 11, while the answer's own general group says 1, so the value read
        // tells which of the two was used.
        var file = Build([new SegmentSpec(0, [new Group("general", [Long("X", 11)])])]);
        _server.WriteFile("ovr.bin", file);
        using var online = new SdkHarness(_server.BaseAddress);
        _server.Answer(AnswerWithFile(Md5(file), "{\"X\": 1, \"Y\": 2}"));

        online.StartAndDrive();
        Assert.Equal(11, Config.DvrDatabase.Ints.GetOrCreate("X", 0).Value);
        // Y keeps its default although the answer carries 2: the segment's group takes the place
        // of the general group and is not merged into it.
        Assert.Equal(0, Config.DvrDatabase.Ints.GetOrCreate("Y", 0).Value);
        Assert.Equal(file, File.ReadAllBytes(Path.Combine(online.CacheFolder, "segmentation-overrides.bin")));

        using var offline = new SdkHarness(dataFolder: online.DataFolder);
        offline.StartAndDrive();
        // The cached answer and the cached overrides file together must give the segment's value
        // again without a server.
        Assert.Equal(11, Config.DvrDatabase.Ints.GetOrCreate("X", 0).Value);
        Assert.Equal(ConfigSource.LocalCache, LiveOpsService.Instance.ConfigInfo.Source);
    }

    /// <summary>
    /// With the checksum of the cut file, the hash test passes and the layout check has to catch
    /// it. With the checksum of the full file, the hash test already fails.
    /// </summary>
    [Theory]
    [InlineData(true, "Segmentation file data do not match Overrides layout.")]
    [InlineData(false, "Hash does not match remote file.")]
    public void TruncatedOrMismatchedOverridesFile_IsRejected(bool md5OfTruncated, string logged)
    {
        var file = Build([new SegmentSpec(0, [new Group("general", [Long("X", 11)])])]);
        var truncated = file[..(file.Length / 2)];
        _server.WriteFile("ovr.bin", truncated);
        using var harness = new SdkHarness(_server.BaseAddress);
        harness.WriteCache(SdkHarness.Answer("{\"X\": 5}"));
        _server.Answer(AnswerWithFile(Md5(md5OfTruncated ? truncated : file), "{\"X\": 1}"));

        harness.StartAndDrive();

        // Neither the file's 11 nor the answer's own 1 is applied: a bad overrides file rejects
        // the whole answer.
        Assert.Equal(5, Config.DvrDatabase.Ints.GetOrCreate("X", 0).Value);
        Assert.True(harness.Log.Has(LogLevel.Error, logged));
        Assert.False(File.Exists(Path.Combine(harness.CacheFolder, "segmentation-overrides.bin")));
    }

    [Fact]
    public void SameOverridesAddressWithANewHash_IsDownloadedAgain()
    {
        var first = Build([new SegmentSpec(0, [new Group("general", [Long("X", 1)])])]);
        var second = Build([new SegmentSpec(0, [new Group("general", [Long("X", 2)])])]);
        _server.WriteFile("ovr.bin", first);
        using var harness = new SdkHarness(_server.BaseAddress);
        _server.Answer(AnswerWithFile(Md5(first), "{}", hash: "a"));
        harness.StartAndDrive();
        Assert.Equal(1, Config.DvrDatabase.Ints.GetOrCreate("X", 0).Value);

        _server.WriteFile("ovr.bin", second);
        // The address and the group hash stay the same and the checksum alone differs, so the
        // checksum must decide whether to download again.
        _server.Answer(AnswerWithFile(Md5(second), "{}", hash: "a"));
        harness.Run(Config.UpdateConfiguration);

        Assert.Equal(2, Config.DvrDatabase.Ints.GetOrCreate("X", 0).Value);
        // A download skipped for the known address would leave this at 1 and X at its old value.
        Assert.Equal(2, _server.State.CountRequests("/files/ovr.bin"));
    }

    [Fact]
    public void SameGroupsInAnotherSegment_AreResolvedAgain_AndCached()
    {
        var file = Build([
            new SegmentSpec(0, [new Group("general", [Long("X", 10)])]),
            new SegmentSpec(1, [new Group("general", [Long("X", 20)])]),
        ]);
        _server.WriteFile("ovr.bin", file);
        using var harness = new SdkHarness(_server.BaseAddress);
        // By the values asserted below, "gA" puts the player in segment 0, with X 10, and "QA" in
        // segment 1, with X 20.
        _server.Answer(AnswerWithFile(Md5(file), "{}", bitArray: "gA"));
        harness.StartAndDrive();
        Assert.Equal(10, Config.DvrDatabase.Ints.GetOrCreate("X", 0).Value);

        // The groups, their hash and the file are unchanged, so treating equal groups as nothing
        // new would leave X at 10.
        _server.Answer(AnswerWithFile(Md5(file), "{}", bitArray: "QA"));
        harness.Run(Config.UpdateConfiguration);

        Assert.Equal(20, Config.DvrDatabase.Ints.GetOrCreate("X", 0).Value);
        // The new segment must reach the cache as well, or an offline start would go back to the
        // old one.
        Assert.Contains("\"SegmentBitArray\":\"QA\"", File.ReadAllText(Path.Combine(harness.CacheFolder, "remote-config-cache.json")));
    }

    [Fact]
    public void SameConfigurationAgain_NotifiesNobody()
    {
        using var harness = new SdkHarness(_server.BaseAddress);
        _server.Answer(LoopbackServer.ConfigAnswer("{\"X\": 3}"), repeat: 2);
        harness.StartAndDrive();
        var changes = 0;
        // Without the immediate call on subscribing, any count above 0 comes from the second
        // fetch.
        Config.DvrDatabase.Ints.GetOrCreate("X", 0).Subscribe(_ => changes++, notifyOnSubscribe: false);

        harness.Run(Config.UpdateConfiguration);

        Assert.Equal(0, changes);
        // The second request names the group and hash already held; in the first request this list
        // is empty.
        Assert.Contains("\"current_config_groups\":[{\"id\":\"general\",\"hash\":\"s1\"}]", _server.State.Requests[^1].Body);
    }

    [Fact]
    public void AttributePushedAgainDuringTheFirstFetch_IsSentWithTheNextOne()
    {
        using var harness = new SdkHarness(_server.BaseAddress);
        // The delay keeps the first fetch open, so that the second push falls between its request
        // and its answer.
        _server.Script(new ScriptStep { Body = LoopbackServer.ConfigAnswer("{}"), DelayMs = 300 });
        _server.Answer(LoopbackServer.ConfigAnswer("{}", hash: "s2"));
        harness.Install();
        harness.Run(() => Config.SendUserAttributes(new Dictionary<string, object?> { ["level"] = 1, ["mode"] = "a" }));

        // Started by hand instead of with StartAndDrive, because the test has to act in the middle
        // of the fetch.
        harness.Dispatcher.Post(() => _ = Config.Initialize());
        // Returns once the server has the first request, whose attributes can then no longer
        // change.
        harness.Drive(() => _server.ConfigRequests == 1);
        harness.Run(() => Config.SendUserAttributes(new Dictionary<string, object?> { ["level"] = 2 }));
        harness.Drive(() => Config.Initialized);
        harness.Run(Config.UpdateConfiguration);

        Assert.Contains("\"attributes\":{\"level\":1,\"mode\":\"a\"}", _server.State.Requests[0].Body);
        // The finished first fetch must clear just what it sent. The level of 2 pushed meanwhile
        // stays due, and mode, already sent, is not repeated.
        Assert.Contains("\"attributes\":{\"level\":2}", _server.State.Requests[1].Body);
    }

    [Fact]
    public void ThreeSegmentationEvents_GiveOneRefetchFiveSecondsAfterTheLast()
    {
        using var harness = new SdkHarness(_server.BaseAddress);
        // Names the one event that calls for a refetch, LevelUp; OtherEvent has the same category
        // but is not listed.
        _server.Answer(LoopbackServer.ConfigAnswer("{}", extra: "\"segmentation\":{\"segmentation_event_names\":[\"custom_event:level_up\"]},"), repeat: 2);
        harness.StartAndDrive();
        Assert.Equal(1, _server.ConfigRequests);

        // The events fall at 0, 2 and 4 s, and each starts the five-second wait again, so the
        // refetch is due at 9 s. The loop leaves the clock at 6 s.
        foreach (var _ in Enumerable.Range(0, 3))
        {
            AnalyticsEventTracker.TrackEvent(new LevelUp());
            // Lets the event be handled before the clock moves; otherwise its wait would begin at
            // a later time.
            harness.Pump();
            harness.Time.Advance(TimeSpan.FromSeconds(2));
            harness.Pump();
        }

        // An event that is not listed must not restart the wait. If it did at 6 s, the refetch
        // would move from 9 s to 11 s.
        AnalyticsEventTracker.TrackEvent(new OtherEvent());
        harness.Time.Advance(TimeSpan.FromSeconds(2.9));
        harness.Pump();
        // The refetch still waits out its five seconds, a tenth of a second to go.
        Assert.True(harness.Time.WaitForPendingDelay(d => d == TimeSpan.FromSeconds(5), TimeSpan.FromSeconds(5)));
        // The clock stands at 6 + 2.9 = 8.9 s.
        Assert.Equal(TimeSpan.FromSeconds(0.1), harness.Time.TimeUntilNextDelay(d => d == TimeSpan.FromSeconds(5)));
        Assert.Equal(1, _server.ConfigRequests);

        harness.Time.Advance(TimeSpan.FromSeconds(0.1));
        harness.Drive(() => _server.ConfigRequests == 2);
        harness.Pump();
        // Nothing is left waiting to fetch again.
        Assert.DoesNotContain(TimeSpan.FromSeconds(5), harness.Time.PendingDelays);
        Assert.Equal(2, _server.ConfigRequests);
        Assert.Equal(TimeSpan.FromSeconds(9), harness.Time.Elapsed);
    }

    /// <summary>
    /// Builds an answer that points at ovr.bin with the given checksum and segment bits. The
    /// address is fixed, so tests vary the checksum or the bits alone. The extra text ends with a
    /// comma because further members follow it in the JSON.
    /// </summary>
    private string AnswerWithFile(string md5, string generalConf, string hash = "s1", string bitArray = "gA") =>
        LoopbackServer.ConfigAnswer(
            generalConf,
            hash,
            "\"file\":{\"url\":\"" + _server.BaseAddress + "/files/ovr.bin\",\"md5\":\"" + md5 + "\"},\"segmentation\":{\"segment_bit_array\":\"" + bitArray + "\"},");

    private sealed class LevelUp() : AnalyticsEvent(EventCategory.CustomEvent);

    private sealed class OtherEvent() : AnalyticsEvent(EventCategory.CustomEvent);
}
