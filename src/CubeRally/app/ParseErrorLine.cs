using System.CommandLine.Parsing;
using CubeRally.Platform.Input;

namespace CubeRally.App;

/// <summary>
/// A command-line mistake said in one line that names the option and the value given, instead of
/// the parser's type names and the whole help text.
/// </summary>
public static class ParseErrorLine
{
    public static string For(ParseError error)
    {
        var option = error.SymbolResult as OptionResult ?? error.SymbolResult?.Parent as OptionResult;
        if (option is null) return $"{OneLine(error.Message)} (see --help)";

        string name = option.IdentifierToken?.Value ?? option.Option.Name;
        string value = string.Join(" ", option.Tokens.Select(t => t.Value));
        if (value.Length == 0) return $"{name} needs a value (see --help)";
        return $"{name} {InputScript.Quote(value)}: {Expected(option.Option.ValueType)} (see --help)";
    }

    private static string Expected(Type type)
    {
        type = Nullable.GetUnderlyingType(type) ?? type;
        if (type == typeof(int) || type == typeof(long)) return "a whole number is expected";
        if (type == typeof(double) || type == typeof(float)) return "a number is expected";
        if (type == typeof(bool)) return "this option takes no value";
        return "not a valid value";
    }

    private static string OneLine(string text) => text.ReplaceLineEndings(" ").Trim();
}
