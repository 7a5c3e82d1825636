/*
 * Reports how reading a data table ended, through two pooled event types that DataTableComponent
 * creates and fires. Create fills an instance taken from ReferencePool, and Clear resets it for
 * its next use, so a handler should copy out the values it needs later instead of keeping the
 * event.
 */
using Trovala.Framework.Events;

namespace Trovala.Framework.DataTables;

/// <summary>A data table finished loading and parsing.</summary>
public sealed class LoadDataTableSuccessEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIdRegistry.IdOf<LoadDataTableSuccessEventArgs>();
    public override int Id => EventId;

    public string DataTableAssetName { get; private set; } = "";
    /// <summary>
    /// Passed on from the resource load callback before parsing starts, so parsing time is not
    /// included.
    /// </summary>
    public float Duration { get; private set; }
    public object? UserData { get; private set; }

    public static LoadDataTableSuccessEventArgs Create(string assetName, float duration, object? userData)
    {
        var e = ReferencePool.Acquire<LoadDataTableSuccessEventArgs>();
        e.DataTableAssetName = assetName;
        e.Duration = duration;
        e.UserData = userData;
        return e;
    }

    public override void Clear()
    {
        DataTableAssetName = "";
        Duration = 0;
        UserData = null;
    }
}

/// <summary>A data table could not be read or parsed; it holds no rows from that asset.</summary>
public sealed class LoadDataTableFailureEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIdRegistry.IdOf<LoadDataTableFailureEventArgs>();
    public override int Id => EventId;

    public string DataTableAssetName { get; private set; } = "";
    /// <summary>
    /// Parse errors name the table and the line or record; load errors give the asset name and
    /// status.
    /// </summary>
    public string ErrorMessage { get; private set; } = "";
    public object? UserData { get; private set; }

    public static LoadDataTableFailureEventArgs Create(string assetName, string errorMessage, object? userData)
    {
        var e = ReferencePool.Acquire<LoadDataTableFailureEventArgs>();
        e.DataTableAssetName = assetName;
        e.ErrorMessage = errorMessage;
        e.UserData = userData;
        return e;
    }

    public override void Clear()
    {
        DataTableAssetName = "";
        ErrorMessage = "";
        // Releases the caller's object, which the cleared instance would otherwise keep alive.
        UserData = null;
    }
}
