using CrowdRunner.Demos;

namespace CrowdRunner;

public static class Program
{
    public static int Main(string[] args) => DesktopShowcase.Handles(args) ? DesktopShowcase.Run(args) : 0;
}
