/*
 * Hands the arguments and both console writers to Cli.Run, whose result becomes the process exit
 * code.
 */
using SoundBank;

return Cli.Run(args, Console.Out, Console.Error);
