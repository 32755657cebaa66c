namespace tavik.Storage;

/// <summary>The file form of a single stored value: {"data":value}.</summary>
public class LocalStorageTypeData<T>
{
    public T data;
}
