using System.CommandLine;
using Crownhold;

WindowsConsole.AttachToParent();
var options = new AppOptions();
var root = new RootCommand("Crownhold: build your kingdom by day, defend it by night.\n\n" + ExitCodes.Help);
options.AddTo(root);
root.SetAction(parse =>
{
    options.Read(parse);
    return new App(options).Run();
});

var parsed = root.Parse(args);
if (parsed.Errors.Count > 0)
{
    // An unknown flag or a value of the wrong kind: say what is wrong, without the whole help.
#pragma warning disable RS0030 // The command line reports its own errors.
    foreach (var error in parsed.Errors)
    {
        Console.Error.WriteLine("error: " + error.Message);
    }

    Console.Error.WriteLine("Run with --help to see the flags.");
#pragma warning restore RS0030
    return ExitCodes.BadInput;
}

return parsed.Invoke();
