/*
 * Exercises the world's asset registry: registering under a key, loading by key or reference, and
 * releasing through the returned handle. The registry counts loads per key, and that count decides
 * when a factory-made asset is dropped. Instances made from a template belong to their handle, so
 * releasing it destroys the copy.
 */
using CatCup.Engine;

namespace CatCup.Engine.Tests.Assets;

public class AssetRegistryTests
{
    private readonly HeadlessRunner _run = new();

    private AssetRegistry Assets => _run.World.Assets;

    private sealed record SongRecord(string Title);

    [Fact]
    public async Task Registered_assets_load_by_key_and_by_reference()
    {
        var song = new SongRecord("Intro");
        var reference = Assets.Register("songs/intro", song);

        var byKey = Assets.LoadAssetAsync<SongRecord>("songs/intro");
        var byRef = await Assets.LoadAssetAsync<SongRecord>(reference);

        Assert.Equal(AsyncOperationStatus.Succeeded, byKey.Status);
        Assert.Same(song, byKey.Result);
        Assert.Same(song, byRef);
        // Only the two loads count; registering the asset adds nothing.
        Assert.Equal(2, Assets.ReferenceCount("songs/intro"));
    }

    [Theory]
    [InlineData("missing", "Asset \"missing\" is not registered.")]
    [InlineData("wrong", "Asset \"wrong\" is a SongRecord, not a GameObject.")]
    public async Task A_missing_or_mistyped_key_logs_the_key_and_fails_without_throwing(string key, string message)
    {
        using var log = new LogCapture();
        Assets.Register("wrong", new SongRecord("x"));

        var handle = Assets.LoadAssetAsync<GameObject>(key);
        var awaited = await handle;

        Assert.Null(awaited);
        Assert.True(handle.isDone);
        Assert.Equal(AsyncOperationStatus.Failed, handle.Status);
        Assert.Equal([message], log.Errors.Select(e => e.Message));
        // A failed handle can still be released without throwing, and the log then holds exactly
        // one warning.
        Assets.Release(handle);
        Assert.Single(log.Entries, e => e.Level == LogLevel.Warning);
    }

    [Fact]
    public void Factory_assets_are_made_on_first_load_and_dropped_after_the_last_release()
    {
        var made = 0;
        Assets.Register("clip", () => new SongRecord($"clip{++made}"));

        var a = Assets.LoadAssetAsync<SongRecord>("clip");
        var b = Assets.LoadAssetAsync<SongRecord>("clip");
        Assert.Same(a.Result, b.Result);
        Assets.Release(a);
        // The first handle is released twice, which must not throw. After the second handle's
        // release no load is left, so the next one runs the factory again and yields "clip2".
        Assets.Release(a);
        Assets.Release(b);
        var c = Assets.LoadAssetAsync<SongRecord>("clip");

        Assert.Equal(2, made);
        Assert.Equal("clip2", c.Result!.Title);
    }

    [Fact]
    public void InstantiateAsync_copies_a_registered_template_and_release_destroys_the_copy()
    {
        var template = _run.World.CreateTemplate("Note");
        Assets.Register("note", template);
        var parent = _run.World.CreateGameObject("pool").transform;

        var handle = Assets.InstantiateAsync("note", parent);
        var copy = handle.Result!;
        Assert.Same(parent, copy.transform.parent);
        Assert.True(copy.activeInHierarchy);

        Assets.Release(handle);
        // The copy's destruction is checked only after the world has taken a step.
        _run.Step();
        Assert.True(copy.IsDestroyed);
        Assert.False(template.IsDestroyed);
    }
}
