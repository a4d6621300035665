/*
 * Locates the content folder once, for both launcher and desktop window.
 */
using Schoolday;
using Schoolday.Desktop;

var content = ContentFolder.Locate();
return Launcher.Run(args, Console.Out, Console.Error, () => new DesktopWindow(contentRoot: content) { RememberPlacement = true }, content);
