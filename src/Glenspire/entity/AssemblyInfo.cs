using System.Runtime.CompilerServices;

[assembly: InternalsVisibleTo("Glenspire.Tests")]
[assembly: InternalsVisibleTo("Glenspire.DevServer.Tests")]
[assembly: InternalsVisibleTo("Glenspire.Testing")]
[assembly: InternalsVisibleTo("Glenspire.Bench")]
