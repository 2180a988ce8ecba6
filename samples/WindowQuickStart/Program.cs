using System.Numerics;
using Engine;
using Engine.Desktop;
using Engine.Desktop.Ui;
using Engine.UI;
using Kestrix.Navigation;

// A window with a navigation panel and a popup: the button queues the popup, which dims the panel behind it.
// Options: --screenshot FILE (writes frame 60 and exits).
var screenshot = args.Length == 2 && args[0] == "--screenshot" ? args[1] : null;
var world = new World();
EventSystem.For(world);

var builder = new NavigationBuilder("Sample");
builder.RootCanvas.ReferenceResolution = new Vector2(1080f, 1920f);
var menu = builder.CreatePanel<MenuPanel>(CommonContentTypes.MainMenuPanel);
menu.Background.Color = new Color(0.13f, 0.16f, 0.24f);
var title = Ui.CreateText(menu.Transform, "Title", "Quick Start", 96f, new Vector2(900f, 140f), new Vector2(0f, 400f));
title.Color = Color.White;
var show = Ui.CreateButton(menu.Transform, "Show", "Show a popup", new Vector2(600f, 140f));
show.Clicked += () => Nav.Popup?.Register("Message", NavigationType.Queue);
builder.CreatePopup<MessagePopup>("Message").Build("Hello from a popup!\nOK closes it.");
builder.Build();

Nav.Panel!.Open(CommonContentTypes.MainMenuPanel);
Nav.Popup!.Register("Message", NavigationType.Queue);

using var host = new DesktopHost(new DesktopHostOptions { Title = "Quick Start", ScreenshotPath = screenshot, ScreenshotFrame = 60 });
host.AddScreenPass(new UiScreenPass());
host.Open();
while (host.RunFrame(world))
{
}

host.Close();
return host.ExitCode;
