using System.Collections;
using System.Numerics;
using Engine;

namespace Kestrix.Navigation.Demo;

/// <summary>An asynchronous dialog whose content takes <see cref="PreparationSeconds"/> to prepare.</summary>
internal sealed class ShowcaseAsyncPopup : AsyncPopupView
{
    /// <summary>Real seconds the preparation takes; 5 by default, longer than the showcase's 2 s limit.</summary>
    public float PreparationSeconds { get; set; } = 5f;

    public void Build(string title, string body)
    {
        var card = ShowcaseStyle.CreateCard(Transform, title, body, new Vector2(860f, 900f));
        CloseButton = ShowcaseStyle.CreateCloseButton(card.Transform);
    }

    protected override IEnumerator InitializeContent()
    {
        yield return Wait.RealSeconds(PreparationSeconds);
    }
}
