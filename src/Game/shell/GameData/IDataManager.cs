/*
 * Declares the contract of a registry of data modules, reached by type or by name, with separate
 * calls to initialise, preload, load and unload them all.
 */
namespace Trovala.Shell.GameData;

public interface IDataManager
{
    int DataCount { get; }
    T GetData<T>() where T : Data;
    Data? GetData(string name);
    bool HasData<T>() where T : Data;
    bool HasData(string name);
    Data[] GetAllData();
    void GetAllData(List<Data> results);
    void AddData<T>() where T : Data, new();
    void AddData(Data data);
    void RemoveData<T>() where T : Data;
    void RemoveData(Data data);
    void InitAllData();
    void PreLoadAllData();
    void LoadAllData();
    void UnLoadAllData();
}
