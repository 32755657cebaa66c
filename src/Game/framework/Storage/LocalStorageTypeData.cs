namespace tavik;

/// <summary>The file form of a single stored value: {"data":value}.</summary>
public class LocalStorageTypeData<T>
{
    public T data;
}
