namespace VelmoranthSDK.Lottery.Models;

/// The base of the answers that carry a result; 200 means success.
[Serializable]
public class Response
{
    public int code;
    public string error = "";
}
