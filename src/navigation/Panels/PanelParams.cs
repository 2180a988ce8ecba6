using Engine.UI;

namespace Kestrix.Navigation;

/// <summary>The parameters a panel is opened with; game panels derive their own from it.</summary>
public class PanelParams : ContentParams
{
    /// <summary>Carried with the parameters; nothing in the framework reads it.</summary>
    public Image? TransitionImage;

    /// <summary>Creates parameters for <paramref name="contentType"/> with no transition image and no callbacks.</summary>
    public PanelParams(string contentType)
        : base(contentType)
    {
    }

    /// <summary>A new object of the same concrete class holding the same field values (references shared).</summary>
    public PanelParams CreateShallowCopy() => (PanelParams)MemberwiseClone();
}
