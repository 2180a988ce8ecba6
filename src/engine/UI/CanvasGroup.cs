namespace Engine.UI;

/// <summary>Settings shared by every element at and below its object: an alpha multiplier, interactability and whether ray casts hit.</summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1f;

    /// <summary>Multiplies the alpha of every element below; 1 by default, clamped to [0, 1].</summary>
    public float Alpha
    {
        get => _alpha;
        set => _alpha = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>When false, buttons below do not react; true by default.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>When false, the pointer passes through every element below; true by default.</summary>
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>What the enabled groups at and above <paramref name="obj"/> say together.</summary>
    public static (float Alpha, bool Interactable, bool BlocksRaycasts) Combined(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        var alpha = 1f;
        var interactable = true;
        var blocks = true;
        for (var t = obj.Transform; t is not null; t = t.Parent)
        {
            var components = t.SceneObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is CanvasGroup { Enabled: true, IsDestroyed: false } g)
                {
                    alpha *= g._alpha;
                    interactable &= g.Interactable;
                    blocks &= g.BlocksRaycasts;
                }
            }
        }

        return (alpha, interactable, blocks);
    }
}
