using System.Collections;

namespace Trovala.Platform.KeyValue;

/// <summary>
/// Walks an array's live element list: elements added while iterating are visited, and nothing detects changes.
/// </summary>
public sealed class QarnArrayEnumerator : IEnumerator
{
    private readonly List<QarnDataWrapper> data;
    private int cursorIndex = -1;

    public QarnArrayEnumerator(List<QarnDataWrapper> data)
    {
        this.data = data;
    }

    // Compared with "below the count" rather than "not at the count", so that elements removed during the walk
    // end it instead of leaving the cursor stranded past the end.
    public bool MoveNext()
    {
        if (cursorIndex < data.Count) cursorIndex++;
        return cursorIndex < data.Count;
    }

    public object? Current =>
        cursorIndex >= 0 && cursorIndex < data.Count
            ? data[cursorIndex].Data
            : throw new QarnInvalidOperationException(QarnErrors.EnumeratorOutOfPlace);

    public void Reset() => cursorIndex = -1;
}
