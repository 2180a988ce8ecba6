using System.Globalization;
using Engine;

namespace Game;

/// <summary>
/// What is wrong with a level's scene values, collected when the level initialises so that a level set up wrongly
/// is refused at once, each problem naming the component, the field and the value.
/// </summary>
public sealed class SetupProblems
{
    private readonly List<string> _lines = [];

    /// <summary>One line per problem: "Component._field = value: reason (on object "name")".</summary>
    public IReadOnlyList<string> Lines => _lines;

    public bool Any => _lines.Count > 0;

    /// <summary>Records a problem with <paramref name="field"/> of <paramref name="component"/>.</summary>
    public void Add(Component component, string field, object? value, string reason)
    {
        ArgumentNullException.ThrowIfNull(component);
        var text = value switch
        {
            null => "none",
            float f => f.ToString("R", CultureInfo.InvariantCulture),
            IFormattable x => x.ToString(null, CultureInfo.InvariantCulture),
            _ => value.ToString(),
        };
        _lines.Add($"{component.GetType().Name}.{field} = {text}: {reason} (on \"{component.SceneObject.Name}\")");
    }

    /// <summary>Records a problem unless <paramref name="ok"/> holds.</summary>
    public void Require(Component component, string field, object? value, bool ok, string reason)
    {
        if (!ok)
        {
            Add(component, field, value, reason);
        }
    }

    /// <summary>A finite number of 0 or more.</summary>
    public void RequireNonNegative(Component component, string field, float value)
    {
        if (!(float.IsFinite(value) && value >= 0f))
        {
            Add(component, field, value, "must be a finite number, 0 or more");
        }
    }

    /// <summary>A finite number above 0.</summary>
    public void RequirePositive(Component component, string field, float value)
    {
        if (!(float.IsFinite(value) && value > 0f))
        {
            Add(component, field, value, "must be a finite number above 0");
        }
    }

    /// <summary>Any finite number.</summary>
    public void RequireFinite(Component component, string field, float value)
    {
        if (!float.IsFinite(value))
        {
            Add(component, field, value, "must be a finite number");
        }
    }
}
