// The characters a first-grade child learns to write, in the order the writing game offers them. Level 1 holds the
// simplest ones (few strokes, the first lessons), level 2 the rest of the year. Only those that occur in the shipped
// poems and idioms end up in the stroke file.
export const level1 = [...
  '一人口日月山水大小上下二三十八入土木禾火田目耳手' +
  '中天子门不开五四六七九儿头几白云千万又力心少牛马' +
  '方生风雨问早自己了也'];

export const level2 = [...
  '东西南北里出来去见长飞鸟花草叶春秋冬夏江河青红黄' +
  '绿色光明朝晚夜星金石羊鱼虫竹林树桑苗米瓜果豆桃' +
  '家人们你我他她好看听说话笑哭对错多在有没是的地得' +
  '和同前后左右高低远近来回飞走跑跳坐立站行去往外内' +
  '男女老少父母爷奶兄弟姐妹友朋今年岁时分半个只两' +
  '书本尺刀笔纸画字学校园门窗床衣巾毛皮片电车船' +
  '山川河湖海池田地土井泉雪冰霜雷电云虹彩阳影' +
  '东边处中间能会要想知道作做用把给让叫吃喝玩' +
  '开关动静冷热快慢真正美丽新旧多少长短方圆' +
  '猫狗鸡鸭鹅兔虎龙蛇猴燕雀蜂蝶蛙'];
