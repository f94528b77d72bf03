
namespace Platform.Hosting;

/// <summary>What a host runs: the code that builds a game's first scene in a fresh engine.</summary>
public interface IComposition
{
    void Compose(Engine engine);
}
