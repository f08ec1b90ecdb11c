using System.CommandLine;
using Crownhold;

var options = new AppOptions();
var root = new RootCommand("Crownhold: build your kingdom by day, defend it by night.");
options.AddTo(root);
root.SetAction(parse =>
{
    options.Read(parse);
    return new App(options).Run();
});

return root.Parse(args).Invoke();
