/*
 * Remembers the two culture settings on construction and puts them back in Dispose, so a using
 * block bounds the change.
 */
using System.Globalization;

namespace Trovala.Tests;

/// <summary>Pins the current culture (and UI culture) of the calling flow until disposed.</summary>
public sealed class CultureScope : IDisposable
{
    private readonly CultureInfo _culture;
    private readonly CultureInfo _uiCulture;

    public CultureScope(string name)
    {
        _culture = CultureInfo.CurrentCulture;
        _uiCulture = CultureInfo.CurrentUICulture;
        // Resolved before either setter runs, so a name that throws leaves both cultures as they
        // were.
        var pinned = CultureInfo.GetCultureInfo(name);
        CultureInfo.CurrentCulture = pinned;
        CultureInfo.CurrentUICulture = pinned;
    }

    public void Dispose()
    {
        CultureInfo.CurrentCulture = _culture;
        CultureInfo.CurrentUICulture = _uiCulture;
    }
}
