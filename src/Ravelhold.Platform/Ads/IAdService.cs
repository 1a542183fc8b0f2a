namespace Ravelhold.Platform.Ads;

/// <summary>PLACEHOLDER: the advertising stand-in is being written.</summary>
public interface IAdService
{
    void Tick(int frame);
    void HandleCommand(string command);
}

public sealed class LocalAdService : IAdService
{
    public void Tick(int frame) { }
    public void HandleCommand(string command) { }
}
