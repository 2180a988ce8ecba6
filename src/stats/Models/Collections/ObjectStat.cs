using System.Text.Json;
using Engine;
using Plugins.Utility;
using Qelvaro.Plugins.QelStats.Models;

namespace Plugins.QelStats.Models;

/// <summary>
/// A stat whose value is one model record, persisted as its JSON text in <see cref="StringStat.Current"/>. A
/// <see cref="IObservableModel.PropertyChanged"/> of the live model marks the stat dirty. Read it with
/// <c>Get&lt;T&gt;()</c>; write it with <c>Set&lt;T&gt;(model)</c> or <c>Set&lt;string&gt;(json)</c>.
/// </summary>
public class ObjectStat<T> : StringStat, IDisposable
    where T : class, IObservableModel, new()
{
    private readonly JsonSerializerOptions? _recordOptions;
    private T? _objectModel;

    /// <summary>A stat holding the model in the JSON text <paramref name="current"/>; empty or null for a new <typeparamref name="T"/>.</summary>
    /// <exception cref="FormatException">The text is not a <typeparamref name="T"/>.</exception>
    /// <exception cref="NotSupportedException">Reflection-based JSON is off in the program: pass record options.</exception>
    public ObjectStat(string? current = null)
        : this(current, null)
    {
    }

    /// <summary>
    /// A stat as <see cref="ObjectStat{T}(string?)"/> that reads and writes the model with <paramref name="recordOptions"/>
    /// (see <see cref="RecordJson.CreateOptions"/>), for programs without reflection-based JSON.
    /// </summary>
    /// <exception cref="FormatException">The text is not a <typeparamref name="T"/>.</exception>
    public ObjectStat(string? current, JsonSerializerOptions? recordOptions)
        : base(current)
    {
        _recordOptions = recordOptions;
        ObjectModel = Parse(Current);
    }

    /// <summary>The live model.</summary>
    public T ObjectModel
    {
        get => _objectModel!;
        private set
        {
            if (_objectModel is not null)
            {
                _objectModel.PropertyChanged -= OnPropertyChanged;
            }

            _objectModel = value;
            _objectModel.PropertyChanged += OnPropertyChanged;
        }
    }

    /// <summary><see cref="IObservableModel"/>, the type the store loads and saves every model stat by.</summary>
    public override Type GetStatType() => typeof(IObservableModel);

    /// <summary>The live model.</summary>
    /// <exception cref="InvalidCastException"><typeparamref name="T2"/> is not <typeparamref name="T"/>.</exception>
    public override T2 Get<T2>()
    {
        if (typeof(T2) != typeof(T))
        {
            throw new InvalidCastException();
        }

        return (T2)(object)ObjectModel;
    }

    /// <summary>Takes a model (<typeparamref name="T2"/> = <typeparamref name="T"/>) or its JSON text (<typeparamref name="T2"/> = string).</summary>
    /// <exception cref="InvalidCastException"><typeparamref name="T2"/> is neither.</exception>
    /// <exception cref="FormatException">The text is not a <typeparamref name="T"/>; the stat is left as it was.</exception>
    public override bool Set<T2>(T2 value)
    {
        if (typeof(T2) == typeof(T))
        {
            return SerializeObject((T)(object)value!);
        }

        if (typeof(T2) == typeof(string))
        {
            return ParseString((string?)(object?)value ?? string.Empty);
        }

        throw new InvalidCastException("Cannot cast value of type " + (value?.GetType() ?? typeof(T2)).Name + " to type " + typeof(T).Name);
    }

    /// <exception cref="FormatException">The text is not a <typeparamref name="T"/>.</exception>
    public override void Reconstruct(string value)
    {
        Current = value ?? string.Empty;
        ObjectModel = Parse(Current);
    }

    /// <summary>Stops following the live model.</summary>
    public void Dispose() => ObjectModel.PropertyChanged -= OnPropertyChanged;

    /// <summary>Installs <paramref name="obj"/> unless it equals the live model.</summary>
    /// <returns>True when the model was replaced.</returns>
    /// <exception cref="ArgumentNullException"><paramref name="obj"/> is null.</exception>
    public bool SerializeObject(T obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        if (Equals(obj, _objectModel))
        {
            return false;
        }

        Current = Write(obj);
        ObjectModel = obj;
        IsDirty = true;
        return true;
    }

    /// <summary>Installs the model read from <paramref name="text"/> unless the text equals <see cref="StringStat.Current"/>.</summary>
    /// <returns>True when the model was replaced.</returns>
    /// <exception cref="FormatException">The text is not a <typeparamref name="T"/>; the stat is left as it was.</exception>
    public bool ParseString(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (string.Equals(text, Current, StringComparison.Ordinal))
        {
            return false;
        }

        var model = Parse(text);
        Current = text;
        ObjectModel = model;
        IsDirty = true;
        return true;
    }

    private T Parse(string text) =>
        (text.Length == 0 ? null
            : _recordOptions is null ? RecordJson.Deserialize<T?>(text)
            : RecordJson.Deserialize<T?>(text, _recordOptions)) ?? new T();

    private string Write(T model) =>
        _recordOptions is null ? RecordJson.Serialize(model) : RecordJson.Serialize(model, _recordOptions);

    private void OnPropertyChanged()
    {
        Current = Write(ObjectModel);
        IsDirty = true;
    }
}
