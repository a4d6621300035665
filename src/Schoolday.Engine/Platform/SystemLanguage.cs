using System.Globalization;
using Schoolday.Engine.Core;

namespace Schoolday.Engine.Platform;

/// <summary>
/// The language the player's system is set to, as a tag ("es-MX", "en"). The game runs with
/// invariant globalization, so the runtime's culture says nothing: the tag is read where each
/// system keeps it (the locale variables on Linux and macOS, the user's locale on Windows).
/// </summary>
public static class SystemLanguage
{
    private static readonly string[] LocaleVariables = ["LC_ALL", "LC_MESSAGES", "LANGUAGE", "LANG"];

    /// <summary>The system's language tag, or "" when it has none (a bare "C" locale) or it cannot be read (logged).</summary>
    public static string Read(EngineLog log)
    {
        try
        {
            if (CultureInfo.CurrentUICulture.Name is { Length: > 0 } culture) return culture;
            if (OperatingSystem.IsWindows())
                return Microsoft.Win32.Registry.GetValue(@"HKEY_CURRENT_USER\Control Panel\International", "LocaleName", null) as string ?? "";
            foreach (var variable in LocaleVariables)
            {
                if (Tag(Environment.GetEnvironmentVariable(variable)) is { Length: > 0 } tag) return tag;
            }
        }
        catch (Exception e) when (e is System.Security.SecurityException or IOException or UnauthorizedAccessException)
        {
            log.Warning($"The system's language cannot be read: {e.Message}");
        }
        return "";
    }

    /// <summary>A locale variable's value as a tag: "es_MX.UTF-8@euro" is es-MX; "C" and "POSIX" are none.</summary>
    public static string Tag(string? locale)
    {
        if (string.IsNullOrWhiteSpace(locale)) return "";
        var first = locale.Split(':')[0];
        int end = first.IndexOfAny(['.', '@']);
        if (end >= 0) first = first[..end];
        return first is "C" or "POSIX" ? "" : first.Replace('_', '-');
    }
}
