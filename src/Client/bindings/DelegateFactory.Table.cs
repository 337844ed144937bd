using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Events;
using Engine.EventSystems;
using Engine.Gestures;
using Engine.Physics;
using Engine.Rendering;
using Engine.Skeletal;
using Engine.Tweening;
using Engine.UI;
using Lumo;
using Lumo.OrbivexGame;
using Lumo.TilvaneGame;
using Lumo.UI;
using Veltro.UI;

public sealed partial class DelegateFactory
{
    // The callback types, numbered by their position: the order of registration. The bridge generator
    // reads this list and writes every type's wrapper, factory, check, push and constructor from it.
    [CallbackTypeTable]
    private static readonly Type[] callbackTypes =
    [
        typeof(Action),                                                   // 0
        typeof(Action<object>),                                           // 1
        typeof(EventAction),                                              // 2
        typeof(Predicate<int>),                                           // 3
        typeof(Action<int>),                                              // 4
        typeof(Comparison<int>),                                          // 5
        typeof(Func<int, int>),                                           // 6
        typeof(TweenCallback),                                            // 7
        typeof(Func<object, int>),                                        // 8
        typeof(Action<UITable, object>),                                  // 9
        typeof(Action<UITable, object, bool>),                            // 10
        typeof(Func<ListView, int, ListViewItem>),                        // 11
        typeof(Action<ListView, ListViewItem>),                           // 12
        typeof(TweenGetter<float>),                                       // 13
        typeof(TweenSetter<float>),                                       // 14
        typeof(TweenGetter<double>),                                      // 15
        typeof(TweenSetter<double>),                                      // 16
        typeof(TweenGetter<int>),                                         // 17
        typeof(TweenSetter<int>),                                         // 18
        typeof(TweenGetter<uint>),                                        // 19
        typeof(TweenSetter<uint>),                                        // 20
        typeof(TweenGetter<long>),                                        // 21
        typeof(TweenSetter<long>),                                        // 22
        typeof(TweenGetter<ulong>),                                       // 23
        typeof(TweenSetter<ulong>),                                       // 24
        typeof(TweenGetter<string>),                                      // 25
        typeof(TweenSetter<string>),                                      // 26
        typeof(TweenGetter<Vector2>),                                     // 27
        typeof(TweenSetter<Vector2>),                                     // 28
        typeof(TweenGetter<Vector3>),                                     // 29
        typeof(TweenSetter<Vector3>),                                     // 30
        typeof(TweenGetter<Vector4>),                                     // 31
        typeof(TweenSetter<Vector4>),                                     // 32
        typeof(TweenGetter<Quaternion>),                                  // 33
        typeof(TweenSetter<Quaternion>),                                  // 34
        typeof(TweenGetter<Color>),                                       // 35
        typeof(TweenSetter<Color>),                                       // 36
        typeof(TweenGetter<Rect>),                                        // 37
        typeof(TweenSetter<Rect>),                                        // 38
        typeof(TweenGetter<RectOffset>),                                  // 39
        typeof(TweenSetter<RectOffset>),                                  // 40
        typeof(TweenCallback<int>),                                       // 41
        typeof(Camera.CameraCallback),                                    // 42
        typeof(Action<AsyncOperation>),                                   // 43
        typeof(SkeletonAnimationState.TrackEntryCallback),                // 44
        typeof(SkeletonAnimationState.TrackEntryEventCallback),           // 45
        typeof(SkeletonAnimation.BonesUpdatedCallback),                   // 46
        typeof(SkeletonRenderer.MeshBuffersCallback),                     // 47
        typeof(SkeletonRenderer.InstructionCallback),                     // 48
        typeof(SkeletonRenderer.RendererCallback),                        // 49
        typeof(Func<string, bool>),                                       // 50
        typeof(Application.AdvertisingIdCallback),                        // 51
        typeof(Application.LowMemoryCallback),                            // 52
        typeof(Application.LogCallback),                                  // 53
        typeof(Action<bool>),                                             // 54
        typeof(Action<string>),                                           // 55
        typeof(Func<bool>),                                               // 56
        typeof(Action<PhysicsScene, ContactPairs>),                       // 57
        typeof(AudioClip.ReadSamplesCallback),                            // 58
        typeof(AudioClip.SetPositionCallback),                            // 59
        typeof(Predicate<object>),                                        // 60
        typeof(Comparison<object>),                                       // 61
        typeof(EventAction<SpriteRenderer>),                              // 62
        typeof(Canvas.WillRenderCallback),                                // 63
        typeof(RectTransform.DrivenPropertiesCallback),                   // 64
        typeof(EventAction<float>),                                       // 65
        typeof(EventAction<bool>),                                        // 66
        typeof(Func<ILayoutElement, float>),                              // 67
        typeof(InputField.ValidateInputCallback),                         // 68
        typeof(EventAction<string>),                                      // 69
        typeof(EventAction<int>),                                         // 70
        typeof(DelegateDefine.ReturnCallback<bool, RepeatClick, int>),    // 71
        typeof(EventAction<Finger>),                                      // 72
        typeof(Action<ListViewItem, object>),                             // 73
        typeof(EventAction<PointerEventData>),                            // 74
        typeof(EventAction<Scene, SceneLoadMode>),                        // 75
        typeof(EventAction<Scene>),                                       // 76
        typeof(EventAction<Scene, Scene>),                                // 77
        typeof(Action<Finger>),                                           // 78
        typeof(Action<List<Finger>>),                                     // 79
        typeof(EventAction<Vector2>),                                     // 80
        typeof(EventAction<BaseEventData>),                               // 81
        typeof(Action<QuickMapGridItemBase>),                             // 82
        typeof(EventAction<RepeatClick, int>),                            // 83
        typeof(EventAction<RepeatClick, PointerEventData>),               // 84
        typeof(EventAction<RepeatClick, bool>),                           // 85
        typeof(Action<SceneObject>),                                      // 86
        typeof(Action<Material>),                                         // 87
        typeof(Action<AudioClip>),                                        // 88
        typeof(Action<Sprite>),                                           // 89
        typeof(Action<Texture>),                                          // 90
        typeof(Action<Texture2D>),                                        // 91
        typeof(Action<Cell>),                                             // 92
        typeof(Action<int, int, Cell>),                                   // 93
        typeof(Action<CellObject>),                                       // 94
        typeof(Action<List<CellObject>>),                                 // 95
        typeof(Action<int, int, CellObject>),                             // 96
        typeof(Func<CellObject, CellObject, bool, bool>),                 // 97
        typeof(Action<ClearInfo[]>),                                      // 98
        typeof(Action<float>),                                            // 99
        typeof(Action<int, int, PellixItem>),                             // 100
        typeof(Action<PellixItem>),                                       // 101
        typeof(Action<PellixItem, Lumo.OrbivexGame.EffectType>),          // 102
        typeof(Action<PellixItem[]>),                                     // 103
        typeof(Action<PellixItem, bool>),                                 // 104
        typeof(Func<PellixItem, Vector2>),                                // 105
        typeof(Action<PellixItem, Vector2, Vector2, Vector2>),            // 106
        typeof(Action<PellixItem, PellixItem>),                           // 107
        typeof(Action<PointerEventData>),                                 // 108
        typeof(Func<UpdateItem, bool>),                                   // 109
        typeof(Action<string, PointerEventData>),                         // 110
        typeof(Func<string, int, Sprite>),                                // 111
        typeof(Action<int, object, UITable>),                             // 112
        typeof(Action<int, object>),                                      // 113
        typeof(Action<int, object, UITable, bool>),                       // 114
        typeof(Func<int, object, int>),                                   // 115
        typeof(Action<int, int, object, UITable>),                        // 116
        typeof(Action<TListView.ListViewLoadMoreState>),                  // 117
    ];

    /// <summary>The callback types in registration order, as the table lists them.</summary>
    internal static IReadOnlyList<Type> CallbackTypes => callbackTypes;
}
