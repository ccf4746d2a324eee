namespace Parkside.Store;

public interface IStoreFile : IDisposable
{
    void Write(ReadOnlySpan<byte> bytes);

    /// <summary>Returns once what was written is on the disk.</summary>
    void Flush();
}
