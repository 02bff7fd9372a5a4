using SkiaSharp;

namespace Engine;

/// <summary>Everything a part of a frame handed to the canvas (numbers bit for bit, objects by reference), so that a
/// part drawn from the very same calls as before is known to come out as the very same pixels.</summary>
/// <remarks>Its arrays grow to the largest part seen and are kept, so a steady frame allocates nothing.</remarks>
internal sealed class DrawLog
{
    private int[] numbers = new int[1024];
    private object?[] objects = new object?[256];
    private int numberCount;
    private int objectCount;

    public void Clear()
    {
        numberCount = 0;
        Array.Clear(objects, 0, objectCount);
        objectCount = 0;
    }

    public void Add(float value) => Add(BitConverter.SingleToInt32Bits(value));

    public void Add(int value)
    {
        if (numberCount == numbers.Length)
        {
            Array.Resize(ref numbers, numbers.Length * 2);
        }

        numbers[numberCount++] = value;
    }

    public void Add(SKPoint point)
    {
        Add(point.X);
        Add(point.Y);
    }

    public void Add(SKRect rect)
    {
        Add(rect.Left);
        Add(rect.Top);
        Add(rect.Right);
        Add(rect.Bottom);
    }

    public void Add(Color color)
    {
        Add(color.R);
        Add(color.G);
        Add(color.B);
        Add(color.A);
    }

    public void Add(ReadOnlySpan<SKPoint> points)
    {
        foreach (var p in points)
        {
            Add(p);
        }
    }

    public void AddObject(object? value)
    {
        if (objectCount == objects.Length)
        {
            Array.Resize(ref objects, objects.Length * 2);
        }

        objects[objectCount++] = value;
    }

    /// <summary>Adds every call of another log after this one's.</summary>
    public void Append(DrawLog other)
    {
        for (var i = 0; i < other.numberCount; i++)
        {
            Add(other.numbers[i]);
        }

        for (var i = 0; i < other.objectCount; i++)
        {
            AddObject(other.objects[i]);
        }
    }

    /// <summary>Whether both logs hold the same calls.</summary>
    public bool SameAs(DrawLog other)
    {
        if (numberCount != other.numberCount || objectCount != other.objectCount
            || !numbers.AsSpan(0, numberCount).SequenceEqual(other.numbers.AsSpan(0, numberCount)))
        {
            return false;
        }

        for (var i = 0; i < objectCount; i++)
        {
            if (!ReferenceEquals(objects[i], other.objects[i]))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Makes this log a copy of another.</summary>
    public void CopyFrom(DrawLog other)
    {
        Clear();
        if (numbers.Length < other.numberCount)
        {
            numbers = new int[other.numbers.Length];
        }

        if (objects.Length < other.objectCount)
        {
            objects = new object?[other.objects.Length];
        }

        other.numbers.AsSpan(0, other.numberCount).CopyTo(numbers);
        other.objects.AsSpan(0, other.objectCount).CopyTo(objects);
        (numberCount, objectCount) = (other.numberCount, other.objectCount);
    }

    /// <summary>Swaps the contents of two logs (no copy).</summary>
    public static void Swap(DrawLog a, DrawLog b)
    {
        (a.numbers, b.numbers) = (b.numbers, a.numbers);
        (a.objects, b.objects) = (b.objects, a.objects);
        (a.numberCount, b.numberCount) = (b.numberCount, a.numberCount);
        (a.objectCount, b.objectCount) = (b.objectCount, a.objectCount);
    }
}
