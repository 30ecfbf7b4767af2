namespace Twinblade.Engine;

/// <summary>
/// x to one fixed power, as <see cref="RunMath.Pow"/> gives it, remembering the results it has worked out.
/// Late in a run hundreds of effect parts fade each frame with the same power, and parts of one kind step
/// through the same ages frame after frame, so most fades ask for a value worked out before: looking it up
/// costs a few nanoseconds against some fifty for the exponential and logarithm. A remembered value is the
/// function's own result, so the run computes the same bits with or without the memo.
/// </summary>
public sealed class PowerCurve
{
    // Direct-mapped: each slot holds the argument's bits (inverted, so that an empty slot matches no
    // argument but a NaN, which is never looked up) and the result's bits in one 64-bit word, written and
    // read whole (the game runs on 64-bit processors only), so that threads sharing a curve never see an
    // argument beside another argument's result. 2^14 slots (128 KiB): late in a run some 97 % of the fades
    // find their value, against 78 % with 2^10.
    private const int SlotBits = 14;
    private readonly ulong[] slots = new ulong[1 << SlotBits];

    public PowerCurve(float power) => Power = power;

    public float Power { get; }

    public float At(float x)
    {
        if (float.IsNaN(x)) return RunMath.Pow(x, Power);
        uint key = ~BitConverter.SingleToUInt32Bits(x);
        ref ulong slot = ref slots[(int)((key * 0x9E3779B1u) >> (32 - SlotBits))];
        ulong seen = slot;
        if ((uint)(seen >> 32) == key) return BitConverter.UInt32BitsToSingle((uint)seen);
        float result = RunMath.Pow(x, Power);
        slot = ((ulong)key << 32) | BitConverter.SingleToUInt32Bits(result);
        return result;
    }
}
