/*
 * Parses the arguments and invokes the matching command, whose result becomes the process's exit
 * code.
 */
using App;

return CommandLine.Build().Parse(args).Invoke();
