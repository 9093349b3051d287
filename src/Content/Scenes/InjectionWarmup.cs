using System.Reflection;
using CatCup.Engine;
using CatCup.Engine.DI;

namespace CatCup.Content.Scenes;

/// <summary>
/// Looks every component type over for injection on the thread pool while the loading bar fills, so the frame that
/// wakes the game scene only sets the members. (The App's code itself is compiled ahead of time; compiling the rest
/// here as well kept about 5 MB of code nothing ran and took no compiling off the frame loop.)
/// </summary>
public static class InjectionWarmup
{
    /// <summary>Plans the injection of every component type in <paramref name="scope"/>'s tree.</summary>
    public static Task PlanInjectionAsync(LifetimeScope? scope, CancellationToken cancellationToken = default) =>
        scope is null
            ? Task.CompletedTask
            : Task.Run(
                () =>
                {
                    Type[] anchors = [typeof(InjectionWarmup), typeof(Tunewick.SongManager), typeof(World)];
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
}
