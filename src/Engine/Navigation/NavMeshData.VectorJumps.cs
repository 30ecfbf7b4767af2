using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Twinblade.Engine;

// The jump table eight cells at a time. Laying a tile rebuilds the whole strip's table (some 18 000
// cells in eight directions) in the middle of a frame; cell by cell it was most of the rebuild.
// A row's values depend only on the row before it in the direction's order for the straight z
// directions and for the diagonals, so a whole row is done in vectors; along x each value depends on
// its neighbour in the row, so those rows are classified in vectors and then run through in one pass.
// Cells that are not walkable keep what they held, as the cell-by-cell walk leaves them.
public sealed partial class NavMeshData
{
    private const int Lanes = 8;
    // A cell's class along a row: its value when blocked next (0) or turning at the next cell (1), or
    // how it is found.
    private const short KindBlocked = 0, KindTurn = 1, KindGoes = 2, KindClosed = 3;
    // One row's classes along x (see AlongRows).
    private short[] rowKinds = Array.Empty<short>();

    /// <summary>False to build the table cell by cell, as narrow grids and machines without vectors do (for tests).</summary>
    internal bool UsesVectorJumps { get; set; } = true;

    private bool VectorJumpsFit => UsesVectorJumps && Vector128.IsHardwareAccelerated && Width >= Lanes + 2 && Depth >= 3;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void VectorJumps()
    {
        int n = Width * Depth;
        // -1 where walkable, 0 elsewhere: the kernels' masks, in the build's scratch (its ground and
        // erosion rows are done with).
        if (rowKinds.Length < Width) rowKinds = new short[Width];
        ref byte open = ref MemoryMarshal.GetArrayDataReference(walkable);
        ref short mask = ref MemoryMarshal.GetArrayDataReference(scratch);
        int i = 0;
        for (; i + 16 <= n; i += 16)
        {
            // Signed, so that a closed cell's all-ones byte widens to all ones.
            var closed = Vector128.Equals(Vector128.LoadUnsafe(ref open, (nuint)i), Vector128<byte>.Zero).AsSByte();
            var (lo, hi) = Vector128.Widen(closed);
            (~lo).StoreUnsafe(ref mask, (nuint)i);
            (~hi).StoreUnsafe(ref mask, (nuint)(i + 8));
        }
        for (; i < n; i++) Unsafe.Add(ref mask, i) = (short)(Unsafe.Add(ref open, i) != 0 ? -1 : 0);

        // Straight directions first: the diagonals are made of them.
        AlongRows(0, xDescending: true);
        AlongRows(4, xDescending: false);
        AcrossRows(2, zDescending: true);
        AcrossRows(6, zDescending: false);
        DiagonalRows(1, 0, 2, zDescending: true);
        DiagonalRows(3, 4, 2, zDescending: true);
        DiagonalRows(5, 4, 6, zDescending: false);
        DiagonalRows(7, 0, 6, zDescending: false);
    }

    // The starts of a row's vectors: every eighth cell from x = 1, the last one moved back to end at
    // x = Width - 2 (it does some cells twice, with the same result).
    private int LastChunk => Width - 1 - Lanes;

    // nv > 0 ? nv + 1 : nv - 1, lane by lane.
    private static Vector128<short> Extend(Vector128<short> nv)
    {
        var positive = Vector128.GreaterThan(nv, Vector128<short>.Zero);
        return nv - Vector128<short>.One - positive - positive;
    }

    // North and south: the next cell is in the row done before.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void AcrossRows(int dir, bool zDescending)
    {
        int w = Width;
        int step = DirOffset(dir);
        int side1 = DirOffset((dir + 2) & 7), side2 = DirOffset((dir + 6) & 7);
        ref short mask = ref MemoryMarshal.GetArrayDataReference(scratch);
        ref short plane = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(jumps), dir * jumpPlane);
        int last = LastChunk;
        for (int zi = 1; zi < Depth - 1; zi++)
        {
            int z = zDescending ? Depth - 1 - zi : zi;
            int row = z * w;
            for (int x = 1; ; x += Lanes)
            {
                if (x > last) x = last;
                nuint c = (nuint)(row + x), next = (nuint)(row + x + step);
                var o = Vector128.LoadUnsafe(ref mask, c);
                var nextOpen = Vector128.LoadUnsafe(ref mask, next);
                var turn = Vector128.AndNot(Vector128.LoadUnsafe(ref mask, (nuint)((int)next + side1)), Vector128.LoadUnsafe(ref mask, (nuint)((int)c + side1))) |
                           Vector128.AndNot(Vector128.LoadUnsafe(ref mask, (nuint)((int)next + side2)), Vector128.LoadUnsafe(ref mask, (nuint)((int)c + side2)));
                var v = Vector128.ConditionalSelect(turn, Vector128<short>.One, Extend(Vector128.LoadUnsafe(ref plane, next))) & nextOpen;
                Vector128.ConditionalSelect(o, v, Vector128.LoadUnsafe(ref plane, c)).StoreUnsafe(ref plane, c);
                if (x == last) break;
            }
        }
    }

    // East and west: each value comes from its neighbour along the row, so the row is first classified
    // in vectors (not walkable; blocked next; a turn at the next cell; or going on), then run through
    // from its far end.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void AlongRows(int dir, bool xDescending)
    {
        int w = Width;
        int step = DirOffset(dir);
        int side1 = DirOffset((dir + 2) & 7), side2 = DirOffset((dir + 6) & 7);
        ref short mask = ref MemoryMarshal.GetArrayDataReference(scratch);
        ref short kinds = ref MemoryMarshal.GetArrayDataReference(rowKinds);
        ref short plane = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(jumps), dir * jumpPlane);
        var closed = Vector128.Create(KindClosed);
        var turns = Vector128.Create(KindTurn);
        var goes = Vector128.Create(KindGoes);
        int last = LastChunk;
        for (int z = 1; z < Depth - 1; z++)
        {
            int row = z * w;
            for (int x = 1; ; x += Lanes)
            {
                if (x > last) x = last;
                nuint c = (nuint)(row + x), next = (nuint)(row + x + step);
                var o = Vector128.LoadUnsafe(ref mask, c);
                var nextOpen = Vector128.LoadUnsafe(ref mask, next);
                var turn = Vector128.AndNot(Vector128.LoadUnsafe(ref mask, (nuint)((int)next + side1)), Vector128.LoadUnsafe(ref mask, (nuint)((int)c + side1))) |
                           Vector128.AndNot(Vector128.LoadUnsafe(ref mask, (nuint)((int)next + side2)), Vector128.LoadUnsafe(ref mask, (nuint)((int)c + side2)));
                // KindBlocked is 0: what the mask leaves where the next cell is not walkable.
                var kind = Vector128.ConditionalSelect(o, Vector128.ConditionalSelect(turn, turns, goes) & nextOpen, closed);
                kind.StoreUnsafe(ref kinds, (nuint)x);
                if (x == last) break;
            }
            int v = 0;
            int from = xDescending ? w - 2 : 1, by = xDescending ? -1 : 1;
            for (int k = 1, x = from; k < w - 1; k++, x += by)
            {
                int kind = Unsafe.Add(ref kinds, x);
                if (kind == KindClosed) continue;
                // Going on, the neighbour ahead is walkable and was done just before.
                v = kind == KindGoes ? (v > 0 ? v + 1 : v - 1) : kind;
                Unsafe.Add(ref plane, row + x) = (short)v;
            }
        }
    }

    // The diagonals: the next cell is in the row done before, and the straight tables are complete.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void DiagonalRows(int dir, int dirX, int dirZ, bool zDescending)
    {
        int w = Width;
        int step = DirOffset(dir), sx = DirOffset(dirX), sz = DirOffset(dirZ);
        ref short mask = ref MemoryMarshal.GetArrayDataReference(scratch);
        ref short table = ref MemoryMarshal.GetArrayDataReference(jumps);
        ref short plane = ref Unsafe.Add(ref table, dir * jumpPlane);
        ref short planeX = ref Unsafe.Add(ref table, dirX * jumpPlane);
        ref short planeZ = ref Unsafe.Add(ref table, dirZ * jumpPlane);
        int last = LastChunk;
        for (int zi = 1; zi < Depth - 1; zi++)
        {
            int z = zDescending ? Depth - 1 - zi : zi;
            int row = z * w;
            for (int x = 1; ; x += Lanes)
            {
                if (x > last) x = last;
                int c = row + x, next = c + step;
                var o = Vector128.LoadUnsafe(ref mask, (nuint)c);
                // No cutting corners: a diagonal step needs both cells beside it open.
                var free = Vector128.LoadUnsafe(ref mask, (nuint)next) & Vector128.LoadUnsafe(ref mask, (nuint)(c + sx)) & Vector128.LoadUnsafe(ref mask, (nuint)(c + sz));
                var turn = Vector128.GreaterThan(Vector128.LoadUnsafe(ref planeX, (nuint)next), Vector128<short>.Zero) |
                           Vector128.GreaterThan(Vector128.LoadUnsafe(ref planeZ, (nuint)next), Vector128<short>.Zero);
                var v = Vector128.ConditionalSelect(turn, Vector128<short>.One, Extend(Vector128.LoadUnsafe(ref plane, (nuint)next))) & free;
                Vector128.ConditionalSelect(o, v, Vector128.LoadUnsafe(ref plane, (nuint)c)).StoreUnsafe(ref plane, (nuint)c);
                if (x == last) break;
            }
        }
    }
}
