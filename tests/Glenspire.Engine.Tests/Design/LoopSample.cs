// Three namespaces for the graph's own test: A and B use each other (in a method body and a field), C uses A only.
namespace Glenspire.Tests.Engine.Design.Loop.A
{
    public sealed class First
    {
        public object Make() => new Glenspire.Tests.Engine.Design.Loop.B.Second();
    }
}

namespace Glenspire.Tests.Engine.Design.Loop.B
{
    public sealed class Second
    {
        public Glenspire.Tests.Engine.Design.Loop.A.First? Back { get; set; }
    }
}

namespace Glenspire.Tests.Engine.Design.Loop.C
{
    public sealed class Third
    {
        public override string ToString() => typeof(Glenspire.Tests.Engine.Design.Loop.A.First).Name;
    }
}
