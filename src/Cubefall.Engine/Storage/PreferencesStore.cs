namespace Cubefall.Engine;

/// <summary>
/// The persistent key/value store of player choices and the saved game. A key holds one value of one
/// kind (text, integer or float); setting a key replaces whatever it held. Reading a key of another kind
/// gives the default. Changes reach persistent storage only on <see cref="Save()"/>.
/// </summary>
public abstract class PreferencesStore
{
    private readonly Dictionary<string, PreferenceValue> _values = new(StringComparer.Ordinal);
    private string? _saveFailure;

    protected IReadOnlyDictionary<string, PreferenceValue> Values => _values;

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out var v) && v.Kind == PreferenceKind.Text ? v.Text! : defaultValue;

    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out var v) && v.Kind == PreferenceKind.Integer ? v.Integer : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        _values.TryGetValue(key, out var v) && v.Kind == PreferenceKind.Float ? v.Float : defaultValue;

    public void SetString(string key, string value) => _values[key] = PreferenceValue.Of(value);

    public void SetInt(string key, int value) => _values[key] = PreferenceValue.Of(value);

    public void SetFloat(string key, float value) => _values[key] = PreferenceValue.Of(value);

    public bool HasKey(string key) => _values.ContainsKey(key);

    /// <summary>The kind of value <paramref name="key"/> holds; null when it holds none.</summary>
    public PreferenceKind? KindOf(string key) => _values.TryGetValue(key, out var v) ? v.Kind : null;

    /// <summary>Puts a copy of whatever <paramref name="fromKey"/> holds, of its kind, under <paramref name="toKey"/>; false when it holds nothing.</summary>
    public bool CopyValue(string fromKey, string toKey)
    {
        if (!_values.TryGetValue(fromKey, out var v))
        {
            return false;
        }

        _values[toKey] = v;
        return true;
    }

    /// <summary>Whether the two keys hold the same value of the same kind.</summary>
    public bool HoldSameValue(string key, string otherKey) =>
        _values.TryGetValue(key, out var a) && _values.TryGetValue(otherKey, out var b) && a.Equals(b);

    public void DeleteKey(string key) => _values.Remove(key);

    public void DeleteAll() => _values.Clear();

    /// <summary>Flushes every change to persistent storage.</summary>
    public abstract void Save();

    /// <summary>
    /// Flushes every change and calls <paramref name="whenWritten"/> once the content reached persistent
    /// storage (with null) or failed to (with the reason). A store that writes in the background calls it
    /// from its writer thread, and not at all for a content that a newer one replaced before its turn.
    /// </summary>
    public virtual void Save(Action<string?> whenWritten)
    {
        Save();
        whenWritten(SaveFailure);
    }

    /// <summary>Waits until every flush asked for so far has reached persistent storage (or failed).</summary>
    public virtual void WaitForWrites()
    {
    }

    /// <summary>Whether flushes can reach persistent storage at all (false for a read-only folder).</summary>
    public virtual bool IsWritable => true;

    /// <summary>Why the last flush did not reach persistent storage; null when it did.</summary>
    public string? SaveFailure
    {
        get => Volatile.Read(ref _saveFailure);
        protected set => Volatile.Write(ref _saveFailure, value);
    }

    /// <summary>Where an unreadable stored content was moved when the store opened (it starts empty then); null when none was.</summary>
    public string? SetAsidePath { get; protected set; }

    protected void Replace(IEnumerable<KeyValuePair<string, PreferenceValue>> values)
    {
        _values.Clear();
        foreach (var (key, value) in values)
        {
            _values[key] = value;
        }
    }
}

public enum PreferenceKind
{
    Text,
    Integer,
    Float,
}

public readonly record struct PreferenceValue(PreferenceKind Kind, string? Text, int Integer, float Float)
{
    public static PreferenceValue Of(string text) => new(PreferenceKind.Text, text, 0, 0f);

    public static PreferenceValue Of(int value) => new(PreferenceKind.Integer, null, value, 0f);

    public static PreferenceValue Of(float value) => new(PreferenceKind.Float, null, 0, value);
}

/// <summary>A store that lives only in memory; <see cref="Save"/> counts flushes. For tests.</summary>
public sealed class MemoryPreferencesStore : PreferencesStore
{
    private bool _isWritable = true;

    public int SaveCount { get; private set; }

    /// <summary>While set, every flush fails with this reason (a full disk, say).</summary>
    public string? FailSavesWith { get; set; }

    public override bool IsWritable => _isWritable;

    /// <summary>A store that stands for a read-only folder: flushes never reach storage.</summary>
    public static MemoryPreferencesStore ReadOnly() => new() { _isWritable = false };

    public override void Save()
    {
        if (!_isWritable || FailSavesWith is not null)
        {
            SaveFailure = FailSavesWith ?? "read-only";
            return;
        }

        SaveFailure = null;
        SaveCount++;
    }
}
