/*
 * Times container work in four steps: building and disposing a scope, the same with 300
 * injections, injections alone, and repeated resolves of one service. Run keeps a root scope alive
 * throughout, because the game scopes built under it take IConfig from there. The builders are
 * made anew inside the timed actions that build scopes, so registration is part of those figures.
 * Measure does the warm-up, timing and printing for all four.
 */
using System.Diagnostics;
using CatCup.Engine.DI;

namespace CatCup.Bench;

/// <summary>
/// The cost of what a scene load does with the container: build a game-sized scope under a root, resolve its
/// services and inject a few hundred scene components, then dispose it.
/// </summary>
public static class DiBench
{
    private const int Components = 300;

    public static int Run()
    {
        var hierarchy = new ScopeHierarchy();
        using var root = hierarchy.Build(RootBuilder());
        // Created once, outside the timed actions, so the figures leave out allocating the
        // components; later injections simply overwrite the earlier references.
        var components = new SceneComponent[Components];
        for (var i = 0; i < components.Length; i++)
        {
            components[i] = new SceneComponent();
        }

        Measure("build and dispose a scope of 24 registrations", 500, () => hierarchy.Build(GameBuilder()).Dispose());
        Measure($"the same, resolving its services and injecting {Components} components", 500, () => LoadScene(hierarchy, components));
        // This scope outlives the last two measurements, so they pay for injection and resolving
        // but not for building.
        using var scope = hierarchy.Build(GameBuilder());
        Measure($"inject {Components} components (3 services, 1 method each)", 500, () =>
        {
            foreach (var component in components)
            {
                scope.Inject(component);
            }
        });
        // One round is a thousand resolves, so the printed time and KiB are per thousand, not per
        // call.
        Measure("resolve a built single instance x1000", 1000, () =>
        {
            for (var i = 0; i < 1000; i++)
            {
                scope.Resolve<IWalletLike>();
            }
        });
        return 0;
    }

    private static void Measure(string what, int rounds, Action action)
    {
        // Warm-up of a fifth of the rounds, 100 for 500, so first-call costs such as JIT
        // compilation stay out of the figures.
        for (var i = 0; i < rounds / 5; i++)
        {
            action();
        }

        var allocated = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < rounds; i++)
        {
            action();
        }

        watch.Stop();
        // Counts only this thread's allocations. The division by rounds below is on integers, so a
        // fraction of a byte per round is dropped before the conversion to KiB.
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        Console.WriteLine($"di: {what}: {watch.Elapsed.TotalMicroseconds / rounds:F1} us, {allocated / rounds / 1024.0:F1} KiB each");
    }

    private static void LoadScene(ScopeHierarchy hierarchy, SceneComponent[] components)
    {
        // Disposed when the method returns, so disposal falls inside the timed round.
        using var scope = hierarchy.Build(GameBuilder());
        foreach (var component in components)
        {
            scope.Inject(component);
        }
    }

    private static ScopeBuilder RootBuilder()
    {
        var builder = new ScopeBuilder();
        // Wallet needs IConfig, which the game builder does not register, so the root must exist
        // before a game scope can supply a wallet.
        builder.RegisterInstance(new Config()).As<IConfig>();
        return builder;
    }

    private static ScopeBuilder GameBuilder()
    {
        var builder = new ScopeBuilder();
        // Ten registrations of one type, while Wallet, Shop and Settings ask for a single Record.
        // With three services, ten fillers and Settings they make the 24 in the printed label,
        // which must follow any change here.
        for (var i = 0; i < 10; i++)
        {
            builder.RegisterInstance(new Record());
        }

        builder.Register<Wallet>().As<IWalletLike>();
        builder.Register<Lives>().As<ILivesLike>();
        builder.Register<Shop>().As<IShopLike>();
        for (var i = 0; i < 10; i++)
        {
            builder.Register<Filler>();
        }

        builder.Register<Settings>().As<ISettingsLike>();
        return builder;
    }

    private interface IConfig;

    private interface IWalletLike;

    private interface ILivesLike;

    private interface IShopLike;

    private interface ISettingsLike;

    private sealed class Config : IConfig;

    private sealed class Record;

    private sealed class Filler;

    private sealed class Wallet(Record record, IConfig config) : IWalletLike
    {
        public Record Record { get; } = record;

        public IConfig Config { get; } = config;
    }

    /// <summary>
    /// Disposable although it holds nothing, so the scope has a service with a Dispose method among
    /// its registrations.
    /// </summary>
    private sealed class Lives(IWalletLike wallet) : ILivesLike, IDisposable
    {
        public IWalletLike Wallet { get; } = wallet;

        public void Dispose()
        {
        }
    }

    private sealed class Shop(IWalletLike wallet, Record record) : IShopLike
    {
        public IWalletLike Wallet { get; } = wallet;

        public Record Record { get; } = record;
    }

    private sealed class Settings(Record record) : ISettingsLike
    {
        public Record Record { get; } = record;
    }

    private sealed class SceneComponent
    {
        [Inject]
        private IWalletLike _wallet = null!;

        [Inject]
        private ILivesLike _lives = null!;

        public IShopLike? Shop { get; private set; }

        public ISettingsLike? Settings { get; private set; }

        public bool Ready => _wallet is not null && _lives is not null;

        /// <summary>
        /// Method injection beside the two injected fields, so one component exercises both ways of
        /// receiving services.
        /// </summary>
        [Inject]
        public void Construct(IShopLike shop, ISettingsLike settings)
        {
            Shop = shop;
            Settings = settings;
        }
    }
}
