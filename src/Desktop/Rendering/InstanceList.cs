namespace Twinblade.Desktop.Rendering;

/// <summary>A growable array of instances with a sort key each; cleared, never shrunk, between frames.</summary>
internal sealed class InstanceList
{
    public InstanceData[] Items;
    public float[] Keys;
    public int Count;

    public InstanceList(int capacity = 64)
    {
        Items = new InstanceData[capacity];
        Keys = new float[capacity];
    }

    public void Clear() => Count = 0;

    public ref InstanceData Add(float key = 0f)
    {
        if (Count == Items.Length)
        {
            Array.Resize(ref Items, Items.Length * 2);
            Array.Resize(ref Keys, Keys.Length * 2);
        }
        Keys[Count] = key;
        return ref Items[Count++];
    }

    /// <summary>Orders the instances by ascending key.</summary>
    public void Sort()
    {
        if (Count > 1) Array.Sort(Keys, Items, 0, Count);
    }
}
