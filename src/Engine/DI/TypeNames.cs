/*
 * Turns a type into readable text for messages: a plain type gives its full name, while a generic
 * one is written piece by piece, with the method calling itself for each argument.
 */
using System.Text;

namespace CatCup.Engine.DI;

internal static class TypeNames
{
    /// <summary>A readable type name for messages: namespace, nesting and generic arguments (List&lt;Int32&gt;).</summary>
    public static string Of(Type type)
    {
        if (!type.IsGenericType)
        {
            return (type.FullName ?? type.Name).Replace('+', '.');
        }

        var text = new StringBuilder();
        var definition = type.GetGenericTypeDefinition();
        var name = (definition.FullName ?? definition.Name).Replace('+', '.');
        var tick = name.IndexOf('`', StringComparison.Ordinal);
        // The arity suffix is cut off, so a dictionary from string to int gives
        // "System.Collections.Generic.Dictionary<System.String, System.Int32>".
        text.Append(tick >= 0 ? name[..tick] : name).Append('<');
        var arguments = type.GetGenericArguments();
        for (var i = 0; i < arguments.Length; i++)
        {
            if (i > 0)
            {
                text.Append(", ");
            }

            // An open definition has only parameter names to show, as in "List<T>".
            text.Append(type.IsGenericTypeDefinition ? arguments[i].Name : Of(arguments[i]));
        }

        return text.Append('>').ToString();
    }
}
