using System.Globalization;
using System.Reflection;

namespace CatCup.Engine.Services;

/// <summary>How log sinks write one entry: local time, level, message and the context's name.</summary>
public static class LogFormat
{
    public static string Line(in LogEntry entry, DateTime localTime)
    {
        var context = Describe(entry.Context);
        var time = localTime.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture);
        var level = entry.Level switch
        {
            LogLevel.Warning => "WARN ",
            LogLevel.Error => "ERROR",
            _ => "INFO ",
        };
        return context is null ? $"{time} {level} {entry.Message}" : $"{time} {level} {entry.Message} ({context})";
    }

    /// <summary>A context object's name: its <c>name</c> or <c>Name</c> text property, else its text form.</summary>
    public static string? Describe(object? context)
    {
        switch (context)
        {
            case null:
                return null;
            case string text:
                return text;
        }

        try
        {
            var type = context.GetType();
            var property = type.GetProperty("name", BindingFlags.Instance | BindingFlags.Public)
                ?? type.GetProperty("Name", BindingFlags.Instance | BindingFlags.Public);
            if (property is { PropertyType: var propertyType } && propertyType == typeof(string)
                && property.GetIndexParameters().Length == 0 && property.GetValue(context) is string name)
            {
                return name;
            }

            return context.ToString() ?? type.Name;
        }
        catch (Exception e) when (e is TargetInvocationException or InvalidOperationException or NotSupportedException or ObjectDisposedException)
        {
            // A destroyed or half-built context must not stop the log line.
            return context.GetType().Name;
        }
    }
}
