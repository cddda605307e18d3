namespace Gritline.Game;

/// <summary>
/// A growing list of plain records kept in fixed-size chunks. A replay appends one record per racer per
/// physics step for minutes on end: a <see cref="List{T}"/> would copy everything it holds and leave twice the
/// space behind at each growth, and a big array would land on the large-object heap. Here a full chunk is
/// never touched again, the last one wastes at most <see cref="ChunkSize"/> records, and adding is free of
/// allocation while the current chunk has room.
/// </summary>
public sealed class ChunkedList<T> where T : unmanaged
{
    /// <summary>Records per chunk: five seconds of race at 50 steps a second, well below the large-object size.</summary>
    public const int ChunkSize = 256;
    const int Shift = 8;
    const int Mask = ChunkSize - 1;

    T[][] chunks = Array.Empty<T[]>();
    int chunkCount;
    int count;

    public int Count => count;

    /// <summary>How many chunks hold records or stand ready for them.</summary>
    public int ChunkCount => chunkCount;

    /// <summary>Bytes of record storage this list holds, its chunk index included.</summary>
    public long BytesHeld =>
        (long)chunkCount * (ChunkSize * System.Runtime.CompilerServices.Unsafe.SizeOf<T>() + ArrayHeader) + ArrayHeader + chunks.Length * (long)IntPtr.Size;

    // An array's object header and length on a 64-bit runtime.
    const int ArrayHeader = 24;

    public ref readonly T this[int index]
    {
        get
        {
            if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index), index, $"the list holds {count} records");
            return ref chunks[index >> Shift][index & Mask];
        }
    }

    public void Add(in T record)
    {
        int chunk = count >> Shift;
        if (chunk == chunkCount) AddChunk();
        chunks[chunk][count & Mask] = record;
        count++;
    }

    /// <summary>
    /// Makes room for <paramref name="expected"/> records in the chunk index and readies the first chunk, so the
    /// first steps of a recording allocate nothing and the index is never copied while it stays within that.
    /// </summary>
    public void Reserve(int expected)
    {
        int wanted = Math.Max(1, (Math.Max(expected, 0) + Mask) >> Shift);
        if (chunks.Length < wanted) Array.Resize(ref chunks, wanted);
        if (chunkCount == 0) AddChunk();
    }

    /// <summary>
    /// Makes every chunk that <paramref name="records"/> records fill, now: a recording of that length then
    /// allocates nothing at all while it runs. The chunks stand ready; they count as held once they are filled.
    /// </summary>
    public void Prepare(int records)
    {
        int wanted = Math.Max(1, (Math.Max(records, 0) + Mask) >> Shift);
        if (chunks.Length < wanted) Array.Resize(ref chunks, wanted);
        for (int i = 0; i < wanted; i++) chunks[i] ??= new T[ChunkSize];
        if (chunkCount == 0) AddChunk();
    }

    /// <summary>Forgets the records but keeps the chunks for the next recording.</summary>
    public void Clear() => count = 0;

    void AddChunk()
    {
        if (chunkCount == chunks.Length) Array.Resize(ref chunks, Math.Max(4, chunks.Length * 2));
        // A cleared list reuses the chunks it already has.
        chunks[chunkCount] ??= new T[ChunkSize];
        chunkCount++;
    }
}
