using System;
using System.Collections;
using System.Collections.Generic;
using System.Collections.Immutable;
using System.Linq;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.Text;

namespace Parkside.Generators;

/// <summary>What a class is to the binding: a screen's controller, another source of tap operations, or a motion behaviour.</summary>
internal enum Role
{
    Controller,
    Source,
    Behaviour,
}

/// <summary>A bound field's kind: what the loaded screen or the sound bank gives it.</summary>
internal enum BoundKind
{
    Element,
    Toggle,
    Clip,
}

/// <summary>A behaviour's tuning field kind: what the content writes for it.</summary>
internal enum TuningKind
{
    Number,
    Flag,
    Element,
}

internal sealed record BoundField(string Name, BoundKind Kind);

/// <summary>A field the game changes as it runs; a handle is a reference to something outside the screen.</summary>
internal sealed record StateField(string Name, string Type, bool IsHandle);

internal sealed record TuningField(string Name, TuningKind Kind, string Type);

/// <summary>A property's own backing field that caches elements or groups of the screen: made again on first use after a reload.</summary>
internal sealed record CacheField(string Property, string Field, string Type);

/// <summary>A problem found in the source, kept as plain values so that the pipeline can compare them.</summary>
internal sealed record Problem(DiagnosticDescriptor Descriptor, string Message, string? Path, TextSpan Span, LinePositionSpan Lines)
{
    public static Problem At(DiagnosticDescriptor descriptor, string message, Location? location)
    {
        var lines = location?.GetLineSpan();
        return new Problem(descriptor, message, lines?.Path, location?.SourceSpan ?? default, lines?.Span ?? default);
    }

    public Diagnostic ToDiagnostic() =>
        Diagnostic.Create(Descriptor, Path is null ? Location.None : Location.Create(Path, Span, Lines), Message);
}

/// <summary>One class to bind, as plain comparable values, so the generator reruns only when one of them changes.</summary>
internal sealed record TypeModel(
    Role Role,
    string Namespace,
    string Name,
    bool Partial,
    bool SameAssemblyAsBase,
    EquatableArray<BoundField> Bound,
    EquatableArray<string> Operations,
    EquatableArray<string> Flags,
    EquatableArray<StateField> State,
    EquatableArray<TuningField> Tuning,
    EquatableArray<string> Sequences,
    EquatableArray<CacheField> Caches,
    EquatableArray<Problem> Problems)
{
    public string FullName => Namespace.Length == 0 ? "global::" + Name : $"global::{Namespace}.{Name}";
}

/// <summary>An immutable array compared by its items, which the incremental pipeline needs to cache its steps.</summary>
internal readonly struct EquatableArray<T>(ImmutableArray<T> items) : IEquatable<EquatableArray<T>>, IEnumerable<T>
    where T : IEquatable<T>
{
    private readonly ImmutableArray<T> _items = items;

    public ImmutableArray<T> Items => _items.IsDefault ? ImmutableArray<T>.Empty : _items;

    public int Length => Items.Length;

    public bool Equals(EquatableArray<T> other) => Items.SequenceEqual(other.Items);

    public override bool Equals(object? obj) => obj is EquatableArray<T> other && Equals(other);

    public override int GetHashCode()
    {
        var hash = 17;
        foreach (var item in Items)
        {
            hash = (hash * 31) + (item?.GetHashCode() ?? 0);
        }
        return hash;
    }

    public IEnumerator<T> GetEnumerator() => ((IEnumerable<T>)Items).GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}

internal static class EquatableArray
{
    public static EquatableArray<T> From<T>(IEnumerable<T> items)
        where T : IEquatable<T> => new(items.ToImmutableArray());
}
