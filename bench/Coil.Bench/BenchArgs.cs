namespace Coil.Bench;

/// <summary>Argument forms the commands share.</summary>
internal static class BenchArgs
{
    /// <summary>A comma-separated list of scales such as "1,2,4,10"; every one a whole number of at least 1.</summary>
    public static bool TryParseScales(string? value, out int[] scales)
    {
        scales = [];
        if (string.IsNullOrWhiteSpace(value))
        {
            return false;
        }

        var parsed = value.Split(',').Select(s => int.TryParse(s, out int k) ? k : 0).ToArray();
        if (parsed.Any(k => k < 1))
        {
            return false;
        }

        scales = parsed;
        return true;
    }
}
