using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Twinblade.Engine;

// The jump table eight cells at a time. Laying a tile rebuilds the whole strip's table (some 18 000
// cells in eight directions) in the middle of a frame; cell by cell it was most of the rebuild.
// A row's values depend only on the row before it in the direction's order for the straight z
// directions and for the diagonals, so a whole row is done in vectors; along x each value depends on
// its neighbour in the row, and comes instead from the nearest cell ahead where the way ends or turns.
// Cells that are not walkable keep what they held, as the cell-by-cell walk leaves them.
public sealed partial class NavMeshData
{
    private const int Lanes = 8;

    /// <summary>False to build the table cell by cell, as narrow grids and machines without vectors do (for tests).</summary>
    internal bool UsesVectorJumps { get; set; } = true;

    private bool VectorJumpsFit => UsesVectorJumps && Vector128.IsHardwareAccelerated && Width >= Lanes + 2 && Width < 16000 && Depth >= 3;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void VectorJumps()
    {
        int n = Width * Depth;
        // -1 where walkable, 0 elsewhere: the kernels' masks, in the build's scratch (its ground and
        // erosion rows are done with).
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

    // East and west: each value comes from its neighbour along the row. Every value is set by the
    // nearest cell ahead in its run where the way ends (blocked next: 0 there, counting down behind it)
    // or may turn (1 there, counting up behind it), and the run's last cell is always one of them. So
    // each vector finds, lane by lane, the nearest such cell ahead among its own lanes (three steps of
    // a running maximum over a code that is larger the nearer the cell) or in the vectors already done,
    // carried along. The row is cut into whole vectors from x = 1; lanes past its end count as not
    // walkable (the scratch has room for their reads).
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void AlongRows(int dir, bool xDescending)
    {
        int w = Width;
        int step = DirOffset(dir);
        int side1 = DirOffset((dir + 2) & 7), side2 = DirOffset((dir + 6) & 7);
        ref short mask = ref MemoryMarshal.GetArrayDataReference(scratch);
        ref short plane = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(jumps), dir * jumpPlane);
        var iota = Vector128.Create((short)0, 1, 2, 3, 4, 5, 6, 7);
        var lastX = Vector128.Create((short)(w - 2));
        var top = Vector128.Create(short.MaxValue);
        var one = Vector128<short>.One;
        int chunks = (w - 2 + Lanes - 1) / Lanes;
        for (int z = 1; z < Depth - 1; z++)
        {
            int row = z * w;
            var carry = Vector128<short>.Zero;
            for (int k = 0; k < chunks; k++)
            {
                int x = 1 + Lanes * (xDescending ? chunks - 1 - k : k);
                int c = row + x, next = c + step;
                var xs = Vector128.Create((short)x) + iota;
                var o = Vector128.LoadUnsafe(ref mask, (nuint)c) & Vector128.LessThanOrEqual(xs, lastX);
                var nextOpen = Vector128.LoadUnsafe(ref mask, (nuint)next);
                var turn = (Vector128.AndNot(Vector128.LoadUnsafe(ref mask, (nuint)(next + side1)), Vector128.LoadUnsafe(ref mask, (nuint)(c + side1))) |
                            Vector128.AndNot(Vector128.LoadUnsafe(ref mask, (nuint)(next + side2)), Vector128.LoadUnsafe(ref mask, (nuint)(c + side2)))) & nextOpen;
                var ends = o & (~nextOpen | turn);
                // How far along the way a cell lies, and its code: the way's end nearest ahead has the largest.
                var along = xDescending ? xs : Vector128.Create((short)(w - 1)) - xs;
                var near = ends & (top - ((along << 1) | (turn & one)));
                // Lanes ahead are the higher ones going east, the lower ones going west; a lane shuffled in
                // from outside the vector is zero, which no way's end is.
                if (xDescending)
                {
                    near = Vector128.Max(near, Vector128.Shuffle(near, Vector128.Create((short)1, 2, 3, 4, 5, 6, 7, 8)));
                    near = Vector128.Max(near, Vector128.Shuffle(near, Vector128.Create((short)2, 3, 4, 5, 6, 7, 8, 8)));
                    near = Vector128.Max(near, Vector128.Shuffle(near, Vector128.Create((short)4, 5, 6, 7, 8, 8, 8, 8)));
                }
                else
                {
                    near = Vector128.Max(near, Vector128.Shuffle(near, Vector128.Create((short)8, 0, 1, 2, 3, 4, 5, 6)));
                    near = Vector128.Max(near, Vector128.Shuffle(near, Vector128.Create((short)8, 8, 0, 1, 2, 3, 4, 5)));
                    near = Vector128.Max(near, Vector128.Shuffle(near, Vector128.Create((short)8, 8, 8, 8, 0, 1, 2, 3)));
                }
                near = Vector128.Max(near, carry);
                carry = Vector128.Create(near.GetElement(xDescending ? 0 : Lanes - 1));
                var code = top - near;
                var distance = Vector128.ShiftRightArithmetic(code, 1) - along;
                var v = Vector128.ConditionalSelect(Vector128.Equals(code & one, one), distance + one, -distance);
                Vector128.ConditionalSelect(o, v, Vector128.LoadUnsafe(ref plane, (nuint)c)).StoreUnsafe(ref plane, (nuint)c);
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
