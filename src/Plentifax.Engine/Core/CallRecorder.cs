using System.Runtime.CompilerServices;

namespace Plentifax.Engine;

/// <summary>
/// A short, bounded record of the calls an object received, newest last, written as
/// "Method(arguments)". Only the order of calls between managers needs it: tests read it where
/// nothing a player sees or a stored file holds can show that order. Nothing in the game reads it.
/// A call written as an interpolated string (<c>Record($"Fill({type}, {amount})")</c>) is written
/// straight into the record's own storage, so recording in play allocates nothing; the text is
/// made into a string only when it is read.
/// </summary>
public sealed class CallRecorder
{
    readonly char[][] ring;
    readonly int[] lengths;
    int start;
    int count;

    public CallRecorder(int capacity = 128)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        ring = new char[capacity][];
        lengths = new int[capacity];
    }

    public int Capacity => ring.Length;
    public int Count => count;

    public void Record(string call)
    {
        var text = new CallText(call.Length, 0, this);
        text.AppendLiteral(call);
        Record(ref text);
    }

    public void Record([InterpolatedStringHandlerArgument("")] ref CallText call) => lengths[call.slot] = call.length;

    /// <summary>The slot the next call goes into (the oldest one once full), emptied.</summary>
    internal int Claim()
    {
        int slot;
        if (count < ring.Length) slot = (start + count++) % ring.Length;
        else
        {
            slot = start;
            start = (start + 1) % ring.Length;
        }
        lengths[slot] = 0;
        ring[slot] ??= new char[64];
        return slot;
    }

    /// <summary>Room for at least <paramref name="needed"/> characters in a slot, keeping what it holds.</summary>
    internal char[] Room(int slot, int needed)
    {
        var chars = ring[slot];
        if (chars.Length >= needed) return chars;
        var larger = new char[Math.Max(needed, chars.Length * 2)];
        chars.CopyTo(larger, 0);
        return ring[slot] = larger;
    }

    internal char[] Chars(int slot) => ring[slot];

    public string this[int index]
    {
        get
        {
            ArgumentOutOfRangeException.ThrowIfNegative(index);
            ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, count);
            int slot = (start + index) % ring.Length;
            return new string(ring[slot], 0, lengths[slot]);
        }
    }

    /// <summary>The recorded calls, oldest first.</summary>
    public IReadOnlyList<string> Calls
    {
        get
        {
            var list = new string[count];
            for (int i = 0; i < count; i++) list[i] = this[i];
            return list;
        }
    }

    public bool Contains(string call)
    {
        for (int i = 0; i < count; i++)
        {
            int slot = (start + i) % ring.Length;
            if (call.AsSpan().SequenceEqual(ring[slot].AsSpan(0, lengths[slot]))) return true;
        }
        return false;
    }

    public void Clear()
    {
        Array.Clear(lengths);
        start = 0;
        count = 0;
    }
}

/// <summary>Writes one recorded call straight into its <see cref="CallRecorder"/>'s slot.</summary>
[InterpolatedStringHandler]
public ref struct CallText
{
    readonly CallRecorder recorder;
    internal readonly int slot;
    internal int length;

    public CallText(int literalLength, int formattedCount, CallRecorder recorder)
    {
        this.recorder = recorder;
        slot = recorder.Claim();
        length = 0;
        recorder.Room(slot, literalLength + formattedCount * 8);
    }

    public void AppendLiteral(string value) => Append(value.AsSpan());

    public void AppendFormatted(string? value) => Append(value.AsSpan());

    public void AppendFormatted<T>(T value)
    {
        if (typeof(T).IsEnum)
        {
#pragma warning disable CS8714 // an enum is never null
            Append(EnumNames.Of(value));
#pragma warning restore CS8714
            return;
        }
        // The usual numbers are written through their own types, never boxed, however the code was compiled.
        if (typeof(T) == typeof(int)) { Write(System.Runtime.CompilerServices.Unsafe.As<T, int>(ref value)); return; }
        if (typeof(T) == typeof(long)) { Write(System.Runtime.CompilerServices.Unsafe.As<T, long>(ref value)); return; }
        if (typeof(T) == typeof(float)) { Write(System.Runtime.CompilerServices.Unsafe.As<T, float>(ref value)); return; }
        if (typeof(T) == typeof(double)) { Write(System.Runtime.CompilerServices.Unsafe.As<T, double>(ref value)); return; }
        // Other values that write themselves: a value type through a call made for its own type
        // (the interface test below boxes it in code not yet optimised), a class through the interface.
        if (typeof(T).IsValueType && ValueWriter<T>.write is { } write)
        {
            while (true)
            {
                var chars = recorder.Chars(slot);
                if (write(value, chars.AsSpan(length), out int written))
                {
                    length += written;
                    return;
                }
                recorder.Room(slot, chars.Length * 2);
            }
        }
        if (value is ISpanFormattable)
        {
            while (true)
            {
                var chars = recorder.Chars(slot);
                if (((ISpanFormattable)value).TryFormat(chars.AsSpan(length), out int written, default, null))
                {
                    length += written;
                    return;
                }
                recorder.Room(slot, chars.Length * 2);
            }
        }
        Append((value?.ToString()).AsSpan());
    }

    delegate bool TryWrite<TValue>(TValue value, Span<char> into, out int written);

    static bool TryWriteValue<TValue>(TValue value, Span<char> into, out int written) where TValue : ISpanFormattable =>
        value.TryFormat(into, out written, default, null);

    /// <summary>For a value type that writes itself, a writer made once for its own type; else none.</summary>
    static class ValueWriter<TValue>
    {
        public static readonly TryWrite<TValue>? write = typeof(TValue).IsValueType && typeof(ISpanFormattable).IsAssignableFrom(typeof(TValue))
            ? typeof(CallText).GetMethod(nameof(TryWriteValue), System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!
                .MakeGenericMethod(typeof(TValue)).CreateDelegate<TryWrite<TValue>>()
            : null;
    }

    void Write<TNumber>(TNumber value) where TNumber : ISpanFormattable
    {
        while (true)
        {
            var chars = recorder.Chars(slot);
            if (value.TryFormat(chars.AsSpan(length), out int written, default, null))
            {
                length += written;
                return;
            }
            recorder.Room(slot, chars.Length * 2);
        }
    }

    void Append(ReadOnlySpan<char> text)
    {
        var chars = recorder.Room(slot, length + text.Length);
        text.CopyTo(chars.AsSpan(length));
        length += text.Length;
    }
}

/// <summary>The names of an enum's values, each written once and kept, so naming one boxes nothing and makes no string.</summary>
public static class EnumNames
{
    public static string Of<T>(T value) where T : notnull => Kept<T>.Of(value);

    static class Kept<T> where T : notnull
    {
        static readonly Dictionary<T, string> names = new();

        public static string Of(T value)
        {
            lock (names)
            {
                if (!names.TryGetValue(value, out var name)) names[value] = name = value!.ToString() ?? "";
                return name;
            }
        }
    }
}
