using System.Reflection;
using System.Runtime.CompilerServices;
using CatCup.Engine;
using CatCup.Engine.DI;

namespace CatCup.Content.Scenes;

/// <summary>
/// Compiles the game's methods on the thread pool while the loading bar fills, so the frame that builds the game
/// scene runs compiled code instead of stopping to compile hundreds of methods at once.
/// </summary>
public static class CodeWarmup
{
    public static Task RunAsync(CancellationToken cancellationToken = default) =>
        Task.Run(
            () =>
            {
                Type[] anchors = [typeof(CodeWarmup), typeof(Tunewick.SongManager), typeof(World), typeof(Autofac.ContainerBuilder)];
                var types = anchors.SelectMany(a => Types(a.Assembly)).ToArray();
                Parallel.ForEach(types, new ParallelOptions { CancellationToken = cancellationToken, MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount / 2) }, Prepare);
            },
            cancellationToken);

    /// <summary>
    /// Looks every component type over for injection in <paramref name="scope"/>'s tree on the thread pool, so the
    /// frame that wakes the game scene only sets the members.
    /// </summary>
    public static Task PlanInjectionAsync(LifetimeScope? scope, CancellationToken cancellationToken = default) =>
        scope is null
            ? Task.CompletedTask
            : Task.Run(
                () =>
                {
                    Type[] anchors = [typeof(CodeWarmup), typeof(Tunewick.SongManager), typeof(World)];
                    foreach (var type in anchors.SelectMany(a => Types(a.Assembly)))
                    {
                        cancellationToken.ThrowIfCancellationRequested();
                        if (!type.ContainsGenericParameters && typeof(Component).IsAssignableFrom(type) && !scope.IsDisposed)
                        {
                            scope.HasInjectionPoints(type);
                        }
                    }
                },
                cancellationToken);

    private static IEnumerable<Type> Types(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return e.Types.OfType<Type>();
        }
    }

    private static void Prepare(Type type)
    {
        if (type.ContainsGenericParameters)
        {
            return;
        }

        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        foreach (var method in type.GetMethods(all).Cast<MethodBase>().Concat(type.GetConstructors(all)))
        {
            if (method.IsAbstract || method.ContainsGenericParameters || method.GetMethodBody() == null)
            {
                continue;
            }

            try
            {
                RuntimeHelpers.PrepareMethod(method.MethodHandle);
            }
            catch (Exception e) when (e is ArgumentException or NotSupportedException or InvalidOperationException or TypeLoadException or BadImageFormatException)
            {
                // Methods the runtime cannot compile ahead of a call are compiled when first called, as usual.
            }
        }
    }
}
