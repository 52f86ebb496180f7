namespace Curbside.Engine.Tests.Persistence;

/// <summary>
/// Opens files as a full disk does: the file is created, but its bytes never get written, once on the write and
/// again on the close, as a real file stream with unwritten bytes does.
/// </summary>
public sealed class FullDisk
{
    public bool Full { get; set; } = true;

    public Stream Open(string path)
    {
        if (!Full) return new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None);
        File.Create(path).Dispose();
        return new Refusing(path);
    }

    public Stream Append(string path)
    {
        if (!Full) return new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        File.AppendAllText(path, "");
        return new Refusing(path);
    }

    private sealed class Refusing(string path) : Stream
    {
        private bool _pending;

        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => 0;
        public override long Position { get => 0; set { } }

        public override void Write(byte[] buffer, int offset, int count)
        {
            _pending = true;
            throw NoSpace();
        }

        public override void Flush()
        {
            if (_pending) throw NoSpace();
        }

        protected override void Dispose(bool disposing)
        {
            if (disposing && _pending) throw NoSpace();
        }

        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();

        private IOException NoSpace() => new($"No space left on device : '{path}'");
    }
}
