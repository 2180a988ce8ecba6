using Engine;

namespace CrowdRunner.Play;

/// <summary>Closes the window once a number of levels has ended.</summary>
internal sealed class QuitAfterLevels : Component
{
    private LevelResultPrinter? _printer;
    private int _levels;

    public void Setup(LevelResultPrinter printer, int levels)
    {
        _printer = printer;
        _levels = levels;
    }

    protected override void OnUpdate()
    {
        if (_printer is { } p && p.Ended >= _levels)
        {
            World.Quit();
        }
    }
}
