namespace Parkside.Host;

/// <summary>Opens an absolute web address in the system browser.</summary>
public interface IBrowser
{
    void Open(string address);
}
